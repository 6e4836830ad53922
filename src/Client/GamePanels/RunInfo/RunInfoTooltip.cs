using Runtime.Canvas;
using Runtime.Core;

namespace Client.GamePanels.RunInfo;

/// <summary>The run-information panel's tooltip: the pressed row's name, picture and description.</summary>
public sealed class RunInfoTooltip : Component
{
    public UILabel? _title, _description;
    public UIImage? _image;
    public RectTransform? _panel;
    public float _lowY, _highY;
    private RunInfoComboUISection? _owner;

    public void Show(RunInfoComboUISection row)
    {
        _owner = row;
        if (_title != null) _title.Text = row.NameText + "  " + row.MultText;
        if (_description != null) _description.Text = row.Description;
        if (_image != null)
        {
            _image.Texture = row._comboIcon?.Texture;
            _image.SceneObject.SetActive(_image.Texture != null);
        }
        // Away from the pressed row: at the panel's foot for a row in its upper half, under the tabs otherwise.
        if (_panel != null && GetComponent<RectTransform>() is { } rect && row.GetComponent<RectTransform>() is { } rowRect)
        {
            var panel = _panel.Rect;
            var upper = rowRect.Rect.Center.Y > panel.Y + panel.Height / 2f;
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, upper ? _lowY : _highY);
        }
        SceneObject.SetActive(true);
    }

    public void Hide(RunInfoComboUISection row)
    {
        if (!ReferenceEquals(row, _owner)) return;
        _owner = null;
        SceneObject.SetActive(false);
    }
}
