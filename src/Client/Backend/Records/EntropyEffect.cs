namespace Client.Backend.Records;

/// <summary>Effect applied to a card or by a zibbet. There is no 0: "no effect" is a null value.</summary>
public enum EntropyEffect
{
    Aberration = 1,
    Mutation = 2,
    Distortion = 3,
    Corruption = 4,
    Inversion = 5,
}
