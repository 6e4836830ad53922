/*
 * Checks that a verbose line reaches the listener and the sink only when the switch accepts its
 * class name. The switch and sink are static, so the test saves both, replaces them and puts them
 * back in finally; sharing a collection keeps it from overlapping other tests that change them.
 */
using LocalEngine.Core;

namespace LocalEngine.Tests.Core;

[Collection(EngineLogSwitchCollection.Name)]
public sealed class EngineLogTests
{
    /// <summary>
    /// Tests in other collections may log meanwhile, so the assertions look just at lines with
    /// these two prefixes.
    /// </summary>
    private static bool Mine(string line) => line.StartsWith("[EngineLogTests]", StringComparison.Ordinal) || line.StartsWith("[OtherClass]", StringComparison.Ordinal);

    [Fact]
    public void Verbose_lines_go_to_the_verbose_sink_with_their_class_only_while_switched_on()
    {
        var heard = new List<string>();
        var sunk = new List<(string Class, string Line)>();
        var (previousSwitch, previousSink) = (EngineLog.VerboseSwitch, EngineLog.VerboseSink);
        EngineLog.VerboseSink = (name, line) => { lock (sunk) sunk.Add((name, line)); };
        try
        {
            using (EngineLog.Listen(line => { lock (heard) heard.Add(line); }))
            {
                EngineLog.VerboseSwitch = _ => false;
                EngineLog.Verbose("EngineLogTests", "[EngineLogTests] quiet line");
                EngineLog.VerboseSwitch = name => name == "EngineLogTests";
                EngineLog.Verbose("EngineLogTests", "[EngineLogTests] chatty line");
                EngineLog.Verbose("OtherClass", "[OtherClass] still quiet");
            }
        }
        finally
        {
            (EngineLog.VerboseSwitch, EngineLog.VerboseSink) = (previousSwitch, previousSink);
        }
        lock (heard) Assert.Equal(["[EngineLogTests] chatty line"], heard.Where(Mine));
        lock (sunk) Assert.Equal([("EngineLogTests", "[EngineLogTests] chatty line")], sunk.Where(s => Mine(s.Line)));
    }
}
