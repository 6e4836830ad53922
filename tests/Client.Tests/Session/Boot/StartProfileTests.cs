/*
 * Checks how StartProfile.Prepare reports and tidies the profile files in a data folder, with a
 * fresh temp folder for each test. Its result says whether this build's own profile is there to
 * replay.
 */
using Client.Session.Boot;

namespace Client.Tests.Session.Boot;

public sealed class StartProfileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zg-profile-" + Guid.NewGuid().ToString("N"));

    public StartProfileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_first_start_has_nothing_to_replay()
    {
        Assert.False(StartProfile.Prepare(_folder));
    }

    [Fact]
    public void This_builds_profile_is_replayed_and_an_earlier_builds_is_deleted()
    {
        var own = Path.Combine(_folder, StartProfile.FileName);
        var earlier = Path.Combine(_folder, "start-0123456789abcdef.jitprofile");
        var unrelated = Path.Combine(_folder, "preferences.json");
        // The content is a dummy, since the checks below look only at which files remain: the
        // unrelated one shows that the clean-up spares other data.
        foreach (var file in (string[])[own, earlier, unrelated]) File.WriteAllText(file, "x");

        Assert.True(StartProfile.Prepare(_folder));
        Assert.True(File.Exists(own));
        Assert.False(File.Exists(earlier));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void The_profile_is_named_for_the_build()
    {
        Assert.Matches("^start-[0-9a-f]{16}\\.jitprofile$", StartProfile.FileName);
    }
}
