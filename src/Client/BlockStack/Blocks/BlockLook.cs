using System.Numerics;
using Color = Runtime.Rendering.Color;

namespace Client.BlockStack.Blocks;

/// <summary>
/// The block stack's look values and shader property names: light colours and strengths of the blocks, the shadow
/// line, and the fade planes' colours, contrasts, speeds and mask strengths. A set of values, not a service: the parts
/// that draw with it each hold one (<see cref="Default"/> unless given another).
/// </summary>
public sealed class BlockLook
{
    public const string LightIntensityStr = "_Light_Intensity";
    public const string LightColorStr = "_Light_Color";
    public const string BlockShadowPositionStr = "_Shadow_Position";
    public const string BlockMaskedStr = "_Masked_Hue";
    public const string ColorStr = "_Color";
    public const string ContrastStr = "_Contrast";
    public const string MaskStrengthStr = "_Mask_Strength";
    public const string SpeedStr = "_Speed";

    /// <summary>The game's look; a block, its fade planes and the own attack hold it unless they are given another.</summary>
    public static BlockLook Default { get; } = new();

    public Color _blockPlayerLightColor = Color.FromHex("#FFE3A8");
    public Color _blockEnemyLightColor = Color.FromHex("#B8D4FF");
    /// <summary>x dimmed, y lit.</summary>
    public Vector2 _blockLightStrength = new(0.2f, 1f);
    public float _blockAnimationDuration = 0.35f;
    /// <summary>x out of shadow, y in shadow (uv height of the shadow line).</summary>
    public Vector2 _shadowPosition = new(-0.2f, 0.35f);

    /// <summary>x while the own block is centred, y otherwise.</summary>
    public Vector2 fadePlaneContrast = new(0.7f, 0.4f);
    public float fadePlanesAnimationDuration = 0.4f;
    public Color fadePlaneColorDefault = new(0.043f, 0.07f, 0.125f, 1f);
    public Color fadePlaneColorAttack = new(0.55f, 0.08f, 0.1f, 0.9f);
    public Color fadePlaneColorDefense = new(0.1f, 0.35f, 0.6f, 0.9f);
    /// <summary>x normal, y attack.</summary>
    public Vector2 fadePlaneSpeed = new(0.2f, 1.5f);
    /// <summary>x normal, y attack.</summary>
    public Vector2 fadePlaneMaskStrength = new(0f, 0.8f);
}
