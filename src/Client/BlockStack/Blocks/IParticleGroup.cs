namespace Client.BlockStack.Blocks;

/// <summary>The coins burst a block plays when its limit jumps; the coin particles plug in here.</summary>
public interface IParticleGroup
{
    void Play();
}
