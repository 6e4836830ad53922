using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;

namespace Client.DevTools.MediaTests;

/// <summary>The media tests scene's captions: what each test component holds now.</summary>
public sealed class MediaTestsReadout : Component
{
    public List<(RichTextLabel Label, Func<string> Text)> Captions = [];
    public TestMediaLoader? Kit;
    public UIRawImage? KitImage;
    public List<Client.Media.Players.AnimatedFramesPlayer> Players = [];
    private Texture? _kitFrame;
    private bool _holdFirstFrames;

    // Pictures compared run to run need still animations: loads end at different frames.
    protected override void Start() =>
        Own(Runtime.Diagnostics.DeveloperCommands.Offer(nameof(MediaTestsReadout), "Hold first frames", () => _holdFirstFrames = true));

    protected override void Update()
    {
        // The media kit's first converted frame, shown once it has come back.
        if (_kitFrame == null && KitImage != null && Kit?.LastResult?.frames is [{ bytes: { } jpeg }, ..] && Runtime.Platform.AppWindow.IsOpen)
        {
            _kitFrame = Own(Texture.FromEncoded(jpeg, ".jpg", "media kit frame"));
            KitImage.Texture = _kitFrame;
        }
        if (_holdFirstFrames)
            foreach (var player in Players)
            {
                player.Pause();
                player.SetFrame(0);
            }
        foreach (var (label, text) in Captions)
        {
            var now = text();
            if (label.Text != now) label.Text = now;
        }
    }
}
