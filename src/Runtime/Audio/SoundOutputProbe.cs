namespace Runtime.Audio;

/// <summary>
/// Decides, before raylib touches ALSA, whether this machine could have a sound output at all. Opening ALSA
/// without a card prints dozens of library lines and a raylib warning on every start, so with no card, no sound
/// server and no user ALSA set-up the device goes straight to the null sink. Anything that hints at an output
/// (a playback node, a listed card, a server socket, an ALSA config of the user's) means "try the device", so a
/// real output is never skipped. Reads only the file system paths it is given; any thread.
/// </summary>
public sealed class SoundOutputProbe
{
    private readonly string _deviceFolder;
    private readonly string _cardList;
    private readonly IReadOnlyList<string> _serverSockets;
    private readonly IReadOnlyList<string> _alsaConfigs;
    private readonly bool _serverNamed;

    /// <param name="deviceFolder">The sound device folder ("/dev/snd"); a playback node is "pcmC&lt;card&gt;D&lt;device&gt;p".</param>
    /// <param name="cardList">The kernel's card list ("/proc/asound/cards").</param>
    /// <param name="serverSockets">Sockets of sound servers (PulseAudio, PipeWire) that carry sound without a local card.</param>
    /// <param name="alsaConfigs">ALSA configuration files that may define a default output without a card.</param>
    /// <param name="serverNamed">A sound server is named explicitly (PULSE_SERVER).</param>
    public SoundOutputProbe(string deviceFolder, string cardList, IReadOnlyList<string> serverSockets, IReadOnlyList<string> alsaConfigs, bool serverNamed)
    {
        _deviceFolder = deviceFolder;
        _cardList = cardList;
        _serverSockets = serverSockets;
        _alsaConfigs = alsaConfigs;
        _serverNamed = serverNamed;
    }

    /// <summary>The probe of this machine: the kernel's paths, the user's sound server sockets and ALSA files.</summary>
    public static SoundOutputProbe ForThisMachine()
    {
        var home = Environment.GetEnvironmentVariable("HOME") ?? "";
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        var sockets = string.IsNullOrEmpty(runtime) ? [] : new[] { Path.Combine(runtime, "pulse", "native"), Path.Combine(runtime, "pipewire-0") };
        string[] configs = ["/etc/asound.conf", Path.Combine(home, ".asoundrc"), Path.Combine(config, "alsa", "asoundrc")];
        return new SoundOutputProbe("/dev/snd", "/proc/asound/cards", sockets, configs,
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")));
    }

    /// <summary>Null when nothing could carry sound (the null sink is the answer); otherwise what was found.</summary>
    public string? FindOutput()
    {
        if (HasPlaybackNode()) return $"a playback device in {_deviceFolder}";
        if (ListsACard()) return $"a card listed in {_cardList}";
        if (_serverNamed) return "PULSE_SERVER is set";
        foreach (var socket in _serverSockets)
            if (File.Exists(socket)) return $"a sound server at {socket}";
        foreach (var file in _alsaConfigs)
            if (File.Exists(file)) return $"an ALSA configuration at {file}";
        return null;
    }

    private bool HasPlaybackNode()
    {
        try
        {
            return Directory.Exists(_deviceFolder) &&
                Directory.EnumerateFileSystemEntries(_deviceFolder, "pcmC*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // a folder we may not list still says a card is there
        }
    }

    private bool ListsACard()
    {
        try
        {
            // The kernel writes "--- no soundcards ---" when it knows none; otherwise one entry per card.
            return File.Exists(_cardList) &&
                File.ReadLines(_cardList).Any(line => line.Trim() is { Length: > 0 } text && !text.Contains("no soundcards", StringComparison.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
