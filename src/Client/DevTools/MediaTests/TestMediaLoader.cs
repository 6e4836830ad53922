using System.Text.Json;
using System.Text.Json.Nodes;
using Client.Backend.Methods;
using Runtime.Core;
using Runtime.Logging;
using Client.Backend.Native;

namespace Client.DevTools.MediaTests;

/// <summary>Sends the media kit a download of an address and a conversion of it to frames 128 high, at start and at each tick of <see cref="load"/>.</summary>
public sealed class TestMediaLoader : Component
{
    public string url = "";
    public bool load;

    /// <summary>The media kit's request; the bridge's unless replaced (tests).</summary>
    internal Func<string, string, Task<string>> Request { get; set; } = MediaKit.AsyncRequest;

    /// <summary>The last conversion's answer, for the scene's read-out.</summary>
    public ResultOfConvert? LastResult { get; private set; }

    /// <summary>The last load and conversion started (tests await it).</summary>
    internal Task? Running { get; private set; }

    protected override void Start() => Running = LoadAndConvert();

    protected override void Update()
    {
        if (!load) return;
        load = false;
        Running = LoadAndConvert();
    }

    public async Task LoadAndConvert()
    {
        var input = await LoadMedia();
        await ConvertMedia(input);
    }

    public async Task<ImageInput> LoadMedia()
    {
        await Request("download", new JsonObject { ["url"] = url }.ToJsonString());
        return new ImageInput { bytes = null, url = url, resize = null };
    }

    public async Task ConvertMedia(ImageInput imageInput)
    {
        imageInput.resize = new ResizeOptions { output_width = null, output_height = 128 };
        var reply = await Request("convert", JsonSerializer.Serialize(imageInput));
        LastResult = JsonSerializer.Deserialize<ResultOfConvert>(reply);
        Log.Info($"[TestMediaLoader] {url}: {LastResult?.frames.Count ?? 0} frames");
    }
}
