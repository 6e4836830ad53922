/*
 * Covers two small developer tools: the command registry, where queued names wait until a matching
 * command is offered, and the right-to-left text sample, which reports through the log. The
 * registry is static, so it is reset after each test.
 */
using Client.DevTools.Samples;
using Client.Tests.Presentation;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.Localization;
using Runtime.Logging;

namespace Client.Tests.DevTools.Samples;

[Collection(PresentationLoopCollection.Name)]
public sealed class DeveloperToolsSmallTests : IDisposable
{
    private readonly PresentationLoop _loop = new();

    public void Dispose()
    {
        DeveloperCommands.Reset();
        _loop.Dispose();
    }

    [Fact]
    public void Queued_commands_run_in_order_once_each_is_offered_and_a_gone_owner_offers_nothing()
    {
        var ran = new List<string>();
        DeveloperCommands.Queue(["Start Auto tests", "Start next test"]);
        // The second queued command is offered first; it must wait, because the head of the queue
        // has no owner yet.
        using (DeveloperCommands.Offer("AutoTests", "Start next test", () => ran.Add("next")))
        {
            Assert.Empty(ran);
            // Offering the head runs it at once and then releases the waiting one, giving start
            // before next.
            using (DeveloperCommands.Offer("AutoTests", "Start Auto tests", () => ran.Add("start")))
                Assert.Equal(["start", "next"], ran);
        }
        // Leaving the using blocks withdraws both offers, so invoking by name finds nothing and
        // returns false.
        Assert.False(DeveloperCommands.Invoke("Start next test"));
        Assert.Empty(DeveloperCommands.Offered);
    }

    [Fact]
    public void The_rtl_sample_logs_every_test_without_text_components_and_ignores_other_locales()
    {
        using var capture = LogCapture.Start();
        var service = LocalizationService.LoadFromResources();
        new SceneObject("Sample").AddComponent<ArabicTextProcessorExample>(e => e.Localization = service);
        _loop.Frames(1);
        var lines = capture.Entries.Select(e => e.Message).ToList();
        Assert.Contains("Testing mathematical expression processing:", lines);
        // The prefixes pick out the expression samples from the other input lines, so adding a
        // sample that begins this way changes the count.
        Assert.Equal(9, lines.Count(l => l.StartsWith("Input: '{", StringComparison.Ordinal) || l.StartsWith("Input: '+", StringComparison.Ordinal)
            || l.StartsWith("Input: '*", StringComparison.Ordinal) || l.StartsWith("Input: 'x", StringComparison.Ordinal)));
        Assert.Contains("Input: '+{score}' -> Output: '{score}+'", lines);
        Assert.Contains("Input: '{value}' -> Output: '{value}'", lines);
        Assert.Equal(4, lines.Count(l => l == "---"));
        Assert.DoesNotContain(lines, l => l.StartsWith("String-only", StringComparison.Ordinal));
    }
}
