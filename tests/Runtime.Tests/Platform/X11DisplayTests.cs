/*
 * Probes a display number with no server and expects false; without libX11 at either path it ends
 * early.
 */
using Runtime.Platform;

namespace Runtime.Tests.Platform;

public sealed class X11DisplayTests
{
    [Fact]
    public void A_display_number_with_no_server_behind_it_does_not_answer()
    {
        if (!File.Exists("/usr/lib/x86_64-linux-gnu/libX11.so.6") && !File.Exists("/usr/lib/aarch64-linux-gnu/libX11.so.6")) return;

        Assert.False(X11Display.Answers(":987"));
    }
}
