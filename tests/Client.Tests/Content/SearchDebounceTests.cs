/*
 * Drives an R3 debounce with the loop's stepped frame clock, so a second of quiet is counted in
 * frames and not waited for.
 */
using R3;
using Runtime.Core;
using Runtime.Timing;

namespace Client.Tests.Content;

/// <summary>The team search's debounce on the frame clock: a stepped clock moves it, the wall clock never does.</summary>
[Collection(Presentation.PresentationLoopCollection.Name)]
public sealed class SearchDebounceTests : IDisposable
{
    private readonly GameLoop _loop = new(new ManualFrameClock(0.1));

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void Two_texts_within_a_second_give_one_search_with_the_last()
    {
        var subject = new Subject<string>();
        var seen = new List<string>();
        using var sub = subject.Debounce(TimeSpan.FromSeconds(1), FrameClockTimeProvider.For(_loop)).Subscribe(seen.Add);
        _loop.RunFrame();
        subject.OnNext("abc");
        _loop.RunFrames(5);
        subject.OnNext("abcd");
        // At 0.1 s a frame, 9 frames are 0.9 s after "abcd", and 2 more make 1.1 s, just past the
        // one-second wait.
        _loop.RunFrames(9);
        Assert.Empty(seen);
        _loop.RunFrames(2);
        Assert.Equal(["abcd"], seen);
        _loop.RunFrames(20);
        Assert.Single(seen);
    }
}
