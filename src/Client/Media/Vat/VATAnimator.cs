using System.Collections;
using System.Globalization;
using System.Text;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Routines;
using Runtime.Timing;

namespace Client.Media.Vat;

/// <summary>
/// Plays vertex-animation clips on its object's own material: writes the selected clip's numbers (the shader's
/// contract: "_VAT_Texture", "_Frame_Rate", "_Total_Frames", "_Texture_Height", "_Texture_Width", "_Rows_Per_Frame",
/// "_Single_Frame", "_Is_Stop", "_Time_Offset") and starts and stops it. Our materials have no global clock, so the
/// animator also writes the engine time as "_Time" each frame. Main loop only.
/// </summary>
public sealed class VATAnimator : Component
{
    public List<VATAnimationClip?> _animationClipsList { get; set; } = [];
    public float _errorCompensation { get; set; }
    public int _selectedClipIndex { get; private set; }

    private Material? _material;

    public Material? Material => _material;

    private VATAnimationClip? Selected =>
        _selectedClipIndex >= 0 && _selectedClipIndex < _animationClipsList.Count ? _animationClipsList[_selectedClipIndex] : null;

    protected override void Awake()
    {
        TakeOwnMaterial();
        SetAnimationData();
    }

    protected override void Update() => _material?.SetFloat("_Time", (float)Time.ScaledTime);

    private void TakeOwnMaterial()
    {
        if (_material != null || GetComponent<MeshRenderer>() is not { Material: { } shared } renderer) return;
        renderer.Material = _material = new Material(shared);
    }

    public void SetAnimationData()
    {
        TakeOwnMaterial();
        if (_material == null || Selected is not { } clip) return;
        _material.SetTexture("_VAT_Texture", clip.VATTexture);
        _material.SetFloat("_Frame_Rate", clip.FrameRate);
        _material.SetFloat("_Total_Frames", clip.TotalFrames);
        _material.SetFloat("_Texture_Height", clip.TextureSize.Y);
        _material.SetFloat("_Texture_Width", clip.TextureSize.X);
        _material.SetFloat("_Rows_Per_Frame", clip.RowsPerFrame);
        _material.SetFloat("_Single_Frame", 0);
        _material.SetFloat("_Is_Stop", 1);
    }

    public void PlayAnimation(int playedFrame)
    {
        if (_material == null || Selected is not { } clip) return;
        _material.SetFloat("_Time_Offset", PlayOffset(Time.ScaledTime, clip.FrameRate, clip.TotalFrames, _errorCompensation));
        _material.SetFloat("_Single_Frame", playedFrame);
        _material.SetFloat("_Is_Stop", 0);
    }

    /// <summary>r − t + 1 + compensation, t being the time × FrameRate / TotalFrames and r its nearest whole number
    /// (halves to even): the cycle position starts on a whole pass when the play begins.</summary>
    internal static float PlayOffset(double time, int frameRate, int totalFrames, float errorCompensation)
    {
        var t = time * (totalFrames == 0 ? 0 : (double)frameRate / totalFrames);
        var r = Math.Round(t, MidpointRounding.ToEven);
        return (float)(r - t + 1 + errorCompensation);
    }

    public void StopAnimation(int stoppedFrame)
    {
        if (_material == null) return;
        _material.SetFloat("_Single_Frame", stoppedFrame);
        _material.SetFloat("_Is_Stop", 1);
    }

    /// <summary>Plays the selected clip once, then stands on its frame TotalFrames.</summary>
    public IEnumerator PlayFinishedAnimation(int playedFrame)
    {
        PlayAnimation(playedFrame);
        yield return new WaitForSeconds((Selected?.AnimationLength ?? 0) - _errorCompensation);
        StopAnimation(Selected?.TotalFrames ?? 0);
    }

    public int NextAnimation()
    {
        var next = _selectedClipIndex + 1;
        _selectedClipIndex = next < _animationClipsList.Count && _animationClipsList[next] != null ? next : 0;
        SetAnimationData();
        return _selectedClipIndex;
    }

    public int PreviousAnimation()
    {
        var previous = _selectedClipIndex - 1;
        _selectedClipIndex = _selectedClipIndex > 0 && _animationClipsList[previous] != null ? previous : _animationClipsList.Count - 1;
        SetAnimationData();
        return _selectedClipIndex;
    }

    public void RestartAnimationList()
    {
        _selectedClipIndex = 0;
        SetAnimationData();
    }

    public void LogParams()
    {
        if (_material == null) return;
        var text = new StringBuilder("Material Data:\n");
        foreach (var name in new[] { "_Time_Offset", "_Frame_Rate", "_Total_Frames", "_Texture_Height", "_Texture_Width", "_Rows_Per_Frame", "_Single_Frame" })
            text.Append(_material.GetFloat(name).ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append(((int)_material.GetFloat("_Is_Stop")).ToString(CultureInfo.InvariantCulture)).Append('\n');
        Log.Info(text.ToString());
    }
}
