using System.Text.Json.Nodes;
using LocalEngine.Content;
using LocalEngine.Core;
using LocalEngine.Host;
using LocalEngine.ObjectStore;
using LocalEngine.Tests.ObjectStore;

namespace LocalEngine.Tests.Integration;

/// <summary>An upload that is slow to decode is checked before the state lock, so it holds up no other call.</summary>
public sealed class PictureBombTests : IDisposable
{
    private readonly SignedInEngine _signedIn = new();

    private EmbeddedEngine Engine => _signedIn.Engine;

    public void Dispose() => _signedIn.Dispose();

    private string CreateWith(byte[] picture)
    {
        var key = ObjectKey.Sha1Of(picture);
        Engine.Host.Module<ContentModule>()!.Folder.Write(ObjectBuckets.Temporary, key, picture);
        return new JsonObject { ["token_symbol"] = "BOMB", ["file_s3_id"] = key, ["poster_s3_id"] = key }.ToJsonString();
    }

    /// <summary>A call on a thread of its own (the monitor of the state lock belongs to the test's thread).</summary>
    private sealed class Caller
    {
        private readonly ManualResetEventSlim _done = new();
        private string? _answer;

        public Caller(Func<string> call) => new Thread(() => { _answer = call(); _done.Set(); }) { IsBackground = true }.Start();

        public string? Await(TimeSpan timeout) => _done.Wait(timeout) ? _answer : null;
    }

    [Fact]
    public void A_picture_bomb_is_refused_at_once_while_another_call_holds_the_engine()
    {
        var request = CreateWith(PictureProbeTests.GifOfTinyFrames(4096, 2048, PictureProbe.MaxFrames));
        string? answer;
        lock (Engine.Host.Services.StateLock)
        {
            // This thread stands for a call in progress: checking the upload must not wait for it.
            answer = new Caller(() => Engine.Request("backend.zibbets.create_zibbet", request)).Await(TimeSpan.FromSeconds(20));
        }
        Assert.True(answer is not null, "the upload's check waited for the state lock");
        Assert.StartsWith("backend.zibbets.create_zibbet: \"file_s3_id\" is not a well-formed", SignedInEngine.ErrorOf(answer));
    }

    [Fact]
    public void Another_call_answers_at_once_while_a_picture_bomb_is_checked()
    {
        var request = CreateWith(PictureProbeTests.GifOfTinyFrames(4096, 2048, PictureProbe.MaxFrames));
        Assert.Null(SignedInEngine.ErrorOf(Engine.Request("backend.zibbets.get_zibcoins", "{}")));

        var bomb = new Caller(() => Engine.Request("backend.zibbets.create_zibbet", request));
        Assert.Null(SignedInEngine.ErrorOf(Engine.Request("backend.zibbets.get_zibcoins", "{}")));
        var answer = bomb.Await(TimeSpan.FromSeconds(30));

        Assert.NotNull(answer);
        Assert.NotNull(SignedInEngine.ErrorOf(answer));
    }
}
