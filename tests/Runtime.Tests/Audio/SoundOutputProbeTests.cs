/*
 * Checks how SoundOutputProbe decides whether a machine has a sound output worth trying. Machine
 * lays out the traces it looks for as ordinary files in a scratch folder, so the result doesn't
 * depend on the computer running the tests. FindOutput gives null when no trace counts, and
 * otherwise a text that names the one it found.
 */
using Runtime.Audio;
using Runtime.Tests.Storage;

namespace Runtime.Tests.Audio;

public sealed class SoundOutputProbeTests
{
    /// <summary>A machine laid out in a scratch folder: "snd/" entries, the card list, a server socket, an ALSA file.</summary>
    private static SoundOutputProbe Machine(StoreFolder folder, string? deviceEntries, string? cardList, bool serverSocket = false,
        bool alsaConfig = false, bool serverNamed = false)
    {
        var snd = folder.File("snd");
        // Null leaves the directory out, while an empty string creates it with nothing inside; the
        // two are separate cases.
        if (deviceEntries != null)
        {
            Directory.CreateDirectory(snd);
            foreach (var entry in deviceEntries.Split(',', StringSplitOptions.RemoveEmptyEntries))
                File.WriteAllText(Path.Combine(snd, entry), "");
        }
        var cards = folder.File("cards");
        if (cardList != null) File.WriteAllText(cards, cardList);
        var socket = folder.File("pulse-native");
        if (serverSocket) File.WriteAllText(socket, "");
        var asoundrc = folder.File("asoundrc");
        if (alsaConfig) File.WriteAllText(asoundrc, "pcm.!default { type null }\n");
        // The probe gets each path whether or not its file was written, so presence on disk is
        // what makes the difference.
        return new SoundOutputProbe(snd, cards, [socket], [asoundrc], serverNamed);
    }

    /// <summary>
    /// Device entries alone are not enough: timer and seq play nothing, and pcmC0D0c ends in c for
    /// capture, where a playback device ends in p.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("timer,seq", null)]
    [InlineData("controlC0,pcmC0D0c", "--- no soundcards ---\n")]
    [InlineData(null, "")]
    public void Without_card_server_or_alsa_set_up_no_output_is_found(string? deviceEntries, string? cardList)
    {
        using var folder = new StoreFolder();
        Assert.Null(Machine(folder, deviceEntries, cardList).FindOutput());
    }

    /// <summary>
    /// Each row supplies one hint and leaves out the rest, which shows that each is enough by
    /// itself and is the one reported.
    /// </summary>
    [Theory]
    [InlineData("controlC0,pcmC0D0p", null, false, false, false, "playback device")]
    [InlineData(null, " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", false, false, false, "card listed")]
    [InlineData(null, null, true, false, false, "sound server")]
    [InlineData(null, null, false, true, false, "ALSA configuration")]
    [InlineData(null, null, false, false, true, "PULSE_SERVER")]
    public void Any_hint_of_an_output_means_trying_the_device(string? deviceEntries, string? cardList, bool serverSocket, bool alsaConfig,
        bool serverNamed, string reason)
    {
        using var folder = new StoreFolder();
        var found = Machine(folder, deviceEntries, cardList, serverSocket, alsaConfig, serverNamed).FindOutput();
        Assert.NotNull(found);
        Assert.Contains(reason, found);
    }
}
