namespace LocalEngine.Game;

/// <summary>No value 0: "no effect" travels as null.</summary>
public enum EntropyEffect { Aberration = 1, Mutation = 2, Distortion = 3, Corruption = 4, Inversion = 5 }
