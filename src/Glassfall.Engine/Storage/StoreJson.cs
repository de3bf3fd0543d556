using System.Text.Json.Serialization;

namespace Glassfall.Engine.Storage;

/// <summary>The store's values, serialized by generated code rather than by reflection at the first save.</summary>
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
internal sealed partial class StoreJson : JsonSerializerContext;
