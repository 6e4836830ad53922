/*
 * Tests the debounced availability check without any clock: the constructor hands it a request
 * delegate and a wait delegate whose tasks the tests complete by hand. An edit adds an entry to
 * _waits, DebounceElapses finishes the waits still valid, and that leads to an entry in _requests
 * for the test to answer. What the user would see is logged in order in _screen. The last test is
 * separate and covers the random word choice.
 */
using Client.Accounts.Nickname;
using Xunit;

namespace Client.Tests.Accounts.Nickname;

public sealed class NicknameAvailabilityCheckTests
{
    private readonly List<(TaskCompletionSource Done, CancellationToken Token)> _waits = [];
    private readonly List<(string Text, TaskCompletionSource<bool> Answer)> _requests = [];
    private readonly List<string> _screen = [];
    private readonly NicknameAvailabilityCheck _check;

    public NicknameAvailabilityCheckTests()
    {
        _check = new NicknameAvailabilityCheck(text =>
        {
            var answer = new TaskCompletionSource<bool>();
            _requests.Add((text, answer));
            return answer.Task;
        }, (seconds, ct) =>
        {
            // Fixes the pause at 1.5 seconds; a change of that value fails the tests here.
            Assert.Equal(1.5f, seconds);
            var done = new TaskCompletionSource();
            // Cancelling the token ends the wait as a real delay would, so an edit that replaces
            // another also releases the older wait.
            ct.Register(() => done.TrySetCanceled(ct));
            _waits.Add((done, ct));
            return done.Task;
        });
        _check.OnChecking += () => _screen.Add("checking");
        _check.OnResult += ok => _screen.Add(ok ? "available" : "taken");
    }

    /// <summary>
    /// Skips waits whose token a newer edit cancelled, and TrySetResult ignores those already
    /// finished. The loop walks a copy, so a wait added by a continuation cannot break it.
    /// </summary>
    private void DebounceElapses()
    {
        foreach (var (done, token) in _waits.ToArray())
            if (!token.IsCancellationRequested) done.TrySetResult();
    }

    [Fact]
    public void Four_fast_letters_send_one_request_for_the_last_text()
    {
        foreach (var text in new[] { "a", "ab", "abc", "abcd" }) _check.OnValueChanged(text);
        Assert.Empty(_requests);
        DebounceElapses();
        Assert.Equal("abcd", Assert.Single(_requests).Text);
        _requests[0].Answer.SetResult(true);
        Assert.Equal(["checking", "checking", "checking", "checking", "available"], _screen);
    }

    [Fact]
    public void An_answer_of_a_check_a_newer_edit_cancelled_is_dropped()
    {
        _check.OnValueChanged("first");
        DebounceElapses();
        _check.OnValueChanged("second");
        // The second edit has already cancelled this check, so its late answer must leave no trace
        // on the screen.
        _requests[0].Answer.SetResult(true);
        Assert.DoesNotContain("available", _screen);
        DebounceElapses();
        _requests[1].Answer.SetResult(false);
        Assert.Equal(["checking", "checking", "taken"], _screen);
    }

    [Fact]
    public void A_failed_request_counts_as_taken_and_an_empty_field_is_checked_too()
    {
        _check.OnValueChanged("");
        DebounceElapses();
        Assert.Equal("", _requests[0].Text);
        // The exception must not escape the check; it is reported as "taken", so an unverified
        // name is not offered as available.
        _requests[0].Answer.SetException(new InvalidOperationException("down"));
        Assert.Equal(["checking", "taken"], _screen);
    }

    [Fact]
    public void A_random_nickname_picks_each_wheel_on_its_own_from_twenty_words()
    {
        Assert.Equal(20, NicknameWords.Adjectives.Count);
        Assert.Equal(20, NicknameWords.Nouns.Count);
        var choice = new NicknameChoice(new Random(3));
        var seen = new HashSet<string>();
        for (var i = 0; i < 10000; i++)
        {
            choice.RandomNickname();
            seen.Add(choice.CurrentName + choice.CurrentSubname);
        }
        // 20 times 20 words give 400 pairs. With 10000 draws each pair is expected about 25 times,
        // so a missing one points to wheels that are not drawn independently. The fixed seed keeps
        // the run repeatable.
        Assert.Equal(400, seen.Count);
    }
}
