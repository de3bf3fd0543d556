using System.Diagnostics.CodeAnalysis;

// The shattering still seeds the runtime's Random per bottle. It moves to our own seeded generator, which
// also re-records the plays whose glass falls differently; delete this line when it does.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member",
    Target = "~M:Glassfall.Engine.Effects.Shatter.ShatterNow", Justification = "Until the shattering uses the seeded generator.")]
