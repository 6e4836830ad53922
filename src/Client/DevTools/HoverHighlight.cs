/*
 * Switches a card between its resting look and a raised, tinted one. Awake reads the resting
 * colour and local position once, and SetHovered works from those values, so a card moved or
 * recoloured later is set back by them at the next hover change.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.DevTools;

/// <summary>A preview card that turns gold and lifts while the pointer is over it.</summary>
internal sealed class HoverHighlight : Component
{
    private MeshRenderer? _renderer;
    private Color _normalColor;
    private Vector3 _restPosition;

    public string Label { get; set; } = "";
    public Color HighlightColor { get; set; } = Color.FromHex("#F6CF6A");
    public float Lift { get; set; } = 0.05f;
    public bool IsHovered { get; private set; }

    protected override void Awake()
    {
        _renderer = SceneObject.GetComponent<MeshRenderer>();
        _normalColor = _renderer?.Material?.Color ?? Color.White;
        _restPosition = Transform.LocalPosition;
    }

    public void SetHovered(bool hovered)
    {
        if (IsHovered == hovered) return;
        IsHovered = hovered;
        // Without a material the tint is skipped, but the card still lifts.
        if (_renderer?.Material is { } material)
        {
            material.Color = hovered ? HighlightColor : _normalColor;
            if (hovered)
            {
                material.EnableKeyword("EMISSION");
                material.SetColor("_EmissionColor", new Color(0.1f, 0.07f, 0.0f));
            }
            else
            {
                material.DisableKeyword("EMISSION");
            }
        }
        // Offsets the stored rest position, so repeated hovers don't add up: y 1 goes to 1.05 and
        // back to 1.
        Transform.LocalPosition = hovered ? _restPosition + new Vector3(0f, Lift, 0f) : _restPosition;
    }
}
