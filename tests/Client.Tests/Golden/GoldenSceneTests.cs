/*
 * Runs the game as a separate process with a fixed step, has it save screenshots at chosen frames,
 * and compares them with golden images by name. The two theories and the lost-store fact end in
 * RunAndCheck, which unpacks a compact scene string and shot string into command-line arguments.
 * The localised and lost-store tests first write files into the run's data folder; this must come
 * before RunAndCheck, which starts the game with --data-dir pointing there. Differences from a
 * run's shots are gathered first and then reported together, followed by the game's own error
 * lines.
 */
using System.Globalization;
using Client.Tests.Smoke;

namespace Client.Tests.Golden;

/// <summary>
/// Screens of fixed-step runs compared with their committed references (see <see cref="GoldenImage"/>): the
/// developer scenes at the states they show off, and the first screens of the normal start.
/// </summary>
public sealed class GoldenSceneTests
{
    /// <summary>Scene (empty: the normal start; "|" adds options after it), frames to run, and the frames (at a fixed 60 per
    /// second) shot under a name.</summary>
    public static TheoryData<string, int, string> Runs => new()
    {
        { "TablePreview", 70, "60:table-preview" },
        { "widget-gallery", 400, "120:widget-gallery,180:widget-gallery-modal,300:widget-gallery-sheet,392:widget-gallery-overlay" },
        { "text-lab", 215, "60:text-lab-en,130:text-lab-ar,205:text-lab-fa" },
        { "pointer-lab", 240, "230:pointer-lab" },
        { "cycle-lab", 1100, "50:cycle-lab-menu,450:cycle-lab-receipt-won,540:cycle-lab-count-up,1090:cycle-lab-receipt-lost" },
        { "effects-lab", 240, "80:effects-lab-coins,150:effects-lab-desks,235:effects-lab-burst" },
        { "block-model-lab", 1230, "120:block-model-lab-start,400:block-model-lab-loss,1220:block-model-lab-fall" },
        { "music-lab", 2000, "400:music-lab-start,690:music-lab-section,1990:music-lab-next-section" },
        { "panels-lab", 510, "60:panels-shop,110:panels-combo-preview,286:panels-combo-scoring,340:panels-run-info,400:panels-deck-full,450:panels-deck-remaining,500:panels-spectator" },
        { "", 310, "60:loading,300:team-choice" },
        { "leaderboard-tour|--developer", 1040, "150:leaderboard-chart-top10,200:leaderboard-chart-top10-end,380:leaderboard-chart-top50,520:leaderboard-chart-mine,640:leaderboard-chart-team-mine,760:leaderboard-chart-team-top10,900:leaderboard-document-top10,1030:leaderboard-document-top50" },
        { "content-tour", 1910, "100:content-grid,420:content-slide,480:content-report,690:content-tap-go,1900:content-team-list" },
        { "creation-tour", 910, "200:creation-start,240:creation-gallery,350:creation-media,440:creation-poster,515:creation-details,900:creation-success" },
        { "creation-tour-failure", 910, "900:creation-failure" },
        { "creation-tour-limit", 210, "200:creation-limit" },
        { "account-panels", 440, "60:account-social,120:account-merge,180:account-merge-failed,320:account-nickname,430:account-nickname-typed" },
        { "dev-tools", 40, "30:dev-tools" },
        { "dev-tools|--developer|--dev-command|Show commands", 40, "30:dev-tools-commands" },
        { "rtl-sample", 40, "30:rtl-sample" },
        { "dev-overlays|--developer", 40, "30:dev-overlays" },
        { "dev-overlays|--developer|--dev-command|Show players above", 40, "30:dev-overlays-neighbours" },
        { "media-tests|--developer|--dev-command|Load image|--dev-command|Hold first frames", 570, "560:media-tests" },
    };

    /// <summary>
    /// The folder name carries the number of "|" parts, so runs of one scene with different options
    /// don't share a folder: "dev-tools" gives golden-dev-tools, while
    /// "dev-tools|--developer|--dev-command|Show commands" has four parts and gives
    /// golden-dev-tools-4. Two rows with the same scene and the same number of parts would collide.
    /// The empty scene becomes golden-start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Fixed_step_screens_match_their_references(string scene, int frames, string shots) =>
        RunAndCheck(scene, frames, shots, RepoPaths.FreshScratch("golden-" + (scene.Length > 0 ? scene.Split('|')[0] : "start") + (scene.Contains('|') ? "-" + scene.Split('|').Length : "")));

    /// <summary>Screens of a player who chose Arabic or Persian (the saved locale): scene, frames, and shots, each named
    /// with the locale after it.</summary>
    public static TheoryData<string, string, int, string> LocalisedRuns
    {
        get
        {
            var runs = new TheoryData<string, string, int, string>();
            // Five runs are added per locale, ten rows in total. The frame count of each stands
            // ten past its last shot, so moving the last shot later means raising the count as
            // well.
            foreach (var locale in new[] { "ar", "fa" })
            {
                runs.Add(locale, "", 310, "60:loading,300:home");
                runs.Add(locale, "panels-lab", 510, "60:panels-shop,110:panels-combo-preview,286:panels-combo-scoring,340:panels-run-info,400:panels-deck-full,500:panels-spectator");
                runs.Add(locale, "cycle-lab", 60, "50:cycle-lab-menu");
                runs.Add(locale, "account-panels", 480, "60:account-social,120:account-merge,180:account-merge-failed,320:account-nickname,470:account-settings");
                runs.Add(locale, "content-tour", 1910, "1900:content-team-list");
            }
            return runs;
        }
    }

    [Theory]
    [MemberData(nameof(LocalisedRuns))]
    public void Screens_in_arabic_and_persian_match_their_references(string locale, string scene, int frames, string shots)
    {
        // The scene goes into the folder name whole, without splitting at "|", so the localised
        // rows hold plain scene names without options.
        var folder = RepoPaths.FreshScratch("golden-" + locale + "-" + (scene.Length > 0 ? scene : "start"));
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // With two dollar signs the single braces are literal JSON and only the doubled ones
        // insert a value: "ar" writes {"SelectedLocale": "ar"}. The file has to exist before the
        // process starts for the run to pick up the locale.
        File.WriteAllText(Path.Combine(data, "preferences.json"), $$"""{"SelectedLocale": "{{locale}}"}""");
        // The locale is appended to the end of each shot, behind the name, and leaves the frame
        // number alone: "60:loading,300:home" with "fa" becomes "60:loading-fa,300:home-fa". The
        // references therefore need one picture per locale.
        RunAndCheck(scene, frames, string.Join(',', shots.Split(',').Select(s => s + "-" + locale)), folder);
    }

    [Fact]
    public void The_notice_of_a_lost_sign_in_store_matches_its_reference()
    {
        var folder = RepoPaths.FreshScratch("golden-lost-sign-in-store");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // Both copies of the encrypted store unreadable, and the address of the game they owned remembered.
        File.WriteAllText(Path.Combine(data, "secure_prefs.json"), "garbage");
        // The backup is spoiled along with the main copy, so that neither can be read in place of
        // the other and the notice has to appear.
        File.WriteAllText(Path.Combine(data, "secure_prefs.json.bak"), "garbage");
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{"own_game_address": "0:00b579cc"}""");
        RunAndCheck("", 410, "400:sign-in-store-lost", folder);
    }

    /// <summary>
    /// Callers pass a folder fresh from RepoPaths.FreshScratch. The pictures are read back from it
    /// by name after the game ends, so a leftover picture from an earlier run could be taken for
    /// one this run failed to write.
    /// </summary>
    private static void RunAndCheck(string scene, int frames, string shots, string folder)
    {
        GameProcess.AssertDisplay();
        // The first part is the scene and the others are passed on as separate arguments, so "Show
        // commands" stays one argument despite its space. Splitting an empty string still yields
        // one empty part, which makes options[0] valid for the normal start.
        var options = scene.Split('|');
        scene = options[0];
        // "60:loading,300:team-choice" becomes (60, loading) and (300, team-choice). The frame
        // stays text because it is only handed on to the game. Shot names can't contain a comma or
        // a colon, which are the separators here.
        var named = shots.Split(',').Select(s => s.Split(':')).Select(p => (Frame: p[0], Name: p[1])).ToArray();
        var args = new List<string> { "--fixed-step", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(folder, "data") };
        // For the normal start the --scene option is left out altogether instead of being sent
        // with an empty value.
        if (scene.Length > 0) args.AddRange(["--scene", scene]);
        args.AddRange(options.Skip(1));
        foreach (var (frame, name) in named) args.AddRange(["--screenshot-at", $"{frame}:{Path.Combine(folder, name + ".png")}"]);

        // Nothing may hover: the pointer waits in the screen's corner, beside any window the game opens.
        Xdotool.ParkPointer();
        // The references show the loading screen's real wait.
        using var game = GameProcess.Start(args, info => info.Environment.Remove(GameProcess.LoadingWaitVariable));
        // The wait is bounded, so a game that hangs fails the test with its output instead of
        // blocking the suite. The exit code can only be read once the process has ended, hence the
        // order of the two assertions.
        Assert.True(game.WaitForExit(GameProcess.Patience), $"The run did not end after {frames} frames. Output:\n{game.Output}");
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");

        // A check that finds nothing wrong yields null, which OfType drops, leaving only the
        // messages. The list is completed before the assertion, so one differing screen doesn't
        // hide the later ones.
        var failures = named.Select(n => GoldenImage.Check(n.Name, Path.Combine(folder, n.Name + ".png"))).OfType<string>().ToList();
        Assert.True(failures.Count == 0, FailureMessage(failures, game.Lines));
    }

    /// <summary>The differing screens, then what the game reported as errors: a screen that lost its highlights says why.</summary>
    public static string FailureMessage(IEnumerable<string> failures, IEnumerable<string> output)
    {
        // The prefix includes the space and is matched ordinally at the line's start, so "ERROR no
        // font" is picked while "2 ERROR lines" is not.
        var errors = output.Where(l => l.StartsWith("ERROR ", StringComparison.Ordinal)).ToList();
        var message = string.Join('\n', failures);
        return errors.Count == 0 ? message + "\nThe game logged no errors." : message + "\nThe game's error lines:\n" + string.Join('\n', errors);
    }
}
