// The painters of textures and sounds draw from the engine's seeded generator under the name they have always
// used, so every texture and sound comes out the same on every run and every machine.
global using ArtRandom = Glassfall.Engine.SeededRandom;
