/*
 * Drives the creation wizard and the create button in a ContentWorld whose frames and seconds the
 * tests step by hand, against scripted backend answers. Open builds the store and the wizard,
 * WalkTo brings the wizard to a step, and the test then calls a handler or sends a click, steps
 * the clock and checks signals, styles and recorded requests. The constructor replaces the static
 * upload delegate with one that records its calls; Dispose destroys the wizard's host and puts the
 * delegate back, since both outlive a test instance. The shared collection keeps these tests from
 * running in parallel with others in it.
 */
using Client.Backend.Records;
using Client.Content.Creation;
using Client.Content.Scenes;
using Client.Content.Store;
using Client.Media.Scaling;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.UIDocuments;

namespace Client.Tests.Content.Creation;

/// <summary>The creation wizard on a stepped clock with a scripted backend: the step, close and back rules, the details
/// list and its choices, the create operation's request, failures and repeats, and the create button's quota.</summary>
[Collection(Presentation.PresentationLoopCollection.Name)]
public sealed class CreationWizardTests : IDisposable
{
    private readonly ContentWorld _w = new();
    /// <summary>
    /// Holds the delegate as it was before the test: field initializers run ahead of the
    /// constructor body that replaces it.
    /// </summary>
    private readonly Func<Texture, string, int, Task<string>> _upload = ZibbetCreateController.Upload;
    private readonly List<(string Name, int Quality, int Width, int Height)> _uploads = [];
    private readonly LogCapture _logs = LogCapture.Start();
    private ZibbetStore _store = null!;

    public CreationWizardTests()
    {
        // The call is recorded before it is answered, so a held or failed upload still counts in
        // _uploads. With no UploadAnswer the keys follow the call order, "k1" then "k2"; with one,
        // the uploads of a creation share the same task and so the same answer.
        ZibbetCreateController.Upload = (texture, name, quality) =>
        {
            _uploads.Add((name, quality, texture.Width, texture.Height));
            return UploadAnswer?.Task ?? Task.FromResult("k" + _uploads.Count);
        };
    }

    /// <summary>When set, uploads answer with it (hold it to keep a creation running, fail it to fail the upload).</summary>
    private TaskCompletionSource<string>? UploadAnswer { get; set; }

    public void Dispose()
    {
        // The wizard's host is process-wide while it lives: the next test must not find this one.
        if (ZibbetCreateController.Instance is { } host)
        {
            SceneObject.Destroy(host.SceneObject);
            _w.Frames(1);
        }
        // The delegate is static: left in place, it would go on recording later uploads into this
        // instance's list.
        ZibbetCreateController.Upload = _upload;
        _logs.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// Queues the pages before the store and the wizard exist, so that the first list request
    /// already finds them; with no argument no page is queued. It also sets _store, which is null
    /// until then, so a test must call Open before touching the store. The 1.2 seconds run after
    /// InitWizard let the opening play out before the caller acts.
    /// </summary>
    private ZibbetCreateController Open(params List<ZibcoinUserMinted>[] pages)
    {
        _w.Api.MintedPages.AddRange(pages);
        _store = _w.AddStore();
        var host = ContentScenes.AddCreation(n => new SceneObject(n));
        _w.Frames(2);
        host.InitWizard(ZibbetMediaType.Image);
        _w.Seconds(1.2);
        return host;
    }

    private static Texture Picture(int w, int h) => Texture.CreateReadable(w, h, "picked");

    /// <summary>Walks the wizard to <paramref name="step"/> with its pictures set, each slide run to its end.</summary>
    private void WalkTo(ZibbetCreateController host, ZibbetCreateStep step)
    {
        // Start is left by picking a picture, which itself moves the wizard to Media; the loop
        // below therefore begins at Media. The wizard must stand on Start when this is called.
        if (step >= ZibbetCreateStep.Media) host.stepStartController!.OnPicked(Picture(400, 300));
        _w.Seconds(1);
        // For Details the loop runs twice: at Media it sets File and moves to Poster, at Poster it
        // sets Poster and moves to Details. For Start and Media it does not run.
        for (var s = ZibbetCreateStep.Media; s < step; s++)
        {
            if (s == ZibbetCreateStep.Media) host.File.Value = Picture(300, 400);
            if (s == ZibbetCreateStep.Poster) host.Poster.Value = Picture(300, 300);
            host.NextStep();
            _w.Seconds(1);
        }
        // Stops a test here when a step refused to move, before its own checks could mislead.
        Assert.Equal(step, host.CurrentStep.Value);
    }

    /// <summary>
    /// Reads the horizontal place of a step's panel: 0 is in view, -30 is the step behind, 100 is
    /// off to the right. It throws while Left is unset.
    /// </summary>
    private static float Left(StepController step) => step.root!.Style.Left!.Value.Value;

    /// <summary>
    /// The rows (Start, back) and (Submitting, next) cover the two ends, where the step stays as it
    /// is. The expected opacity follows the step arrived at: 0 on Start, 1 beyond it.
    /// </summary>
    [Theory]
    [InlineData(ZibbetCreateStep.Start, true, ZibbetCreateStep.Media, 1f)]
    [InlineData(ZibbetCreateStep.Start, false, ZibbetCreateStep.Start, 0f)]
    [InlineData(ZibbetCreateStep.Media, true, ZibbetCreateStep.Poster, 1f)]
    [InlineData(ZibbetCreateStep.Media, false, ZibbetCreateStep.Start, 0f)]
    [InlineData(ZibbetCreateStep.Poster, false, ZibbetCreateStep.Media, 1f)]
    [InlineData(ZibbetCreateStep.Details, true, ZibbetCreateStep.Submitting, 1f)]
    [InlineData(ZibbetCreateStep.Submitting, true, ZibbetCreateStep.Submitting, 1f)]
    [InlineData(ZibbetCreateStep.Submitting, false, ZibbetCreateStep.Details, 1f)]
    public void Steps_move_one_at_a_time_sliding_the_two_panels_and_the_back_button_shows_past_the_start(
        ZibbetCreateStep from, bool next, ZibbetCreateStep to, float backOpacity)
    {
        var host = Open();
        WalkTo(host, from);
        if (next) host.NextStep();
        else host.PrevStep();
        // The slide must have ended, because the positions checked below are its final values.
        _w.Seconds(1.1);
        Assert.Equal(to, host.CurrentStep.Value);
        Assert.Equal(backOpacity, host.BackButtonContainer!.Style.Opacity);
        // Indexed by the enum's number below, so the order here must match the order of
        // ZibbetCreateStep.
        StepController[] steps = [host.stepStartController!, host.stepMediaController!, host.stepPosterController!, host.stepDetailsController!, host.stepSubmittingController!];
        Assert.Equal(0f, Left(steps[(int)to]));
        Assert.Equal(PickingMode.Position, steps[(int)to].root!.PickingMode);
        if (to > ZibbetCreateStep.Start)
        {
            // The step behind lies shifted and dimmed; a step ahead that was left went back off to the right.
            Assert.Equal(-30f, Left(steps[(int)to - 1]));
            Assert.Equal(0.85f, steps[(int)to - 1].overlay!.Style.Opacity);
        }
        if (to < from) Assert.Equal(100f, Left(steps[(int)from]));
    }

    /// <summary>
    /// The last two rows differ just in the success flag: the same Submitting step asks while
    /// nothing has been created and closes at once when the mutation has succeeded.
    /// </summary>
    [Theory]
    [InlineData(ZibbetCreateStep.Start, false, true)]
    [InlineData(ZibbetCreateStep.Media, false, false)]
    [InlineData(ZibbetCreateStep.Details, false, false)]
    [InlineData(ZibbetCreateStep.Submitting, false, false)]
    [InlineData(ZibbetCreateStep.Submitting, true, true)]
    public void Close_is_at_once_on_the_start_or_after_a_creation_and_asks_otherwise(ZibbetCreateStep step, bool created, bool atOnce)
    {
        var host = Open();
        WalkTo(host, step);
        // Writing the signal directly stands for a finished creation without uploads or a backend
        // call.
        if (created) _store.CreateZibbetMutation.IsSuccess.Value = true;
        host.OnCloseClicked();
        _w.Seconds(0.5);
        Assert.Equal(atOnce, host.IsClosing);
        Assert.Equal(atOnce ? DisplayStyle.None : DisplayStyle.Flex, host.ConfirmModal!.Style.Display);
        if (atOnce) return;
        // Staying must leave both the step and the wizard untouched, so that the later click on
        // the close button starts from the same state. The clicks go straight to the buttons, and
        // the dialog is not reopened in between.
        host.ModalStayButton!.SendEvent(new ClickEvent());
        _w.Seconds(0.5);
        Assert.False(host.IsClosing);
        Assert.Equal(step, host.CurrentStep.Value);
        host.ModalCloseButton!.SendEvent(new ClickEvent());
        _w.Seconds(1.2);
        Assert.True(host.IsClosing);
        // Closing also lets go of the picked picture and hides the whole document, once the
        // closing time has passed.
        Assert.Null(host.Image.Value);
        Assert.Equal(DisplayStyle.None, host.uiZibbetCreateRoot!.RootVisualElement.Style.Display);
    }

    [Fact]
    public void Back_clears_the_crop_it_leaves_and_does_nothing_after_a_creation()
    {
        var host = Open();
        WalkTo(host, ZibbetCreateStep.Poster);
        host.OnBackClicked();
        Assert.Null(host.Poster.Value);
        Assert.Equal(ZibbetCreateStep.Media, host.CurrentStep.Value);
        host.OnBackClicked();
        // Each press drops the crop of the step being left: Poster on the way to Media, File on
        // the way to Start. Image, the picture first picked, is kept, and a further press on Start
        // changes nothing.
        Assert.Null(host.File.Value);
        Assert.NotNull(host.Image.Value);
        Assert.Equal(ZibbetCreateStep.Start, host.CurrentStep.Value);
        host.OnBackClicked();
        Assert.Equal(ZibbetCreateStep.Start, host.CurrentStep.Value);

        // The presses above ended on Start, which WalkTo needs, so the same host can be walked
        // again.
        WalkTo(host, ZibbetCreateStep.Submitting);
        _store.CreateZibbetMutation.IsSuccess.Value = true;
        host.OnBackClicked();
        Assert.Equal(ZibbetCreateStep.Submitting, host.CurrentStep.Value);
    }

    /// <summary>
    /// Without a symbol the upper-cased id is used, so "c0" is listed as "C0". The default of 1200
    /// is what the supply label shows as "1,200".
    /// </summary>
    private static ZibcoinUserMinted Coin(string id, string symbol = "", int? minted = 1200) =>
        new() { id = id, token_symbol = symbol.Length > 0 ? symbol : id.ToUpperInvariant(), user_minted = minted };

    /// <summary>
    /// The rows count the "Create new" entry too. Two coins make 3 entries and one full row; three
    /// make 4, so [3, 1] with the lone entry held to the start; four make 5, and the last row of 2
    /// gets an unnamed filler, giving [3, 3].
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1 }, "FlexStart")]
    [InlineData(2, new[] { 3 }, "")]
    [InlineData(3, new[] { 3, 1 }, "FlexStart")]
    [InlineData(4, new[] { 3, 3 }, "filler")]
    public void The_list_is_create_new_then_the_zibcoins_in_rows_of_three_without_the_ads_coin(int coins, int[] rows, string lastRow)
    {
        var page = Enumerable.Range(0, coins).Select(i => Coin("c" + i)).ToList();
        // Puts the ads coin second, or first on an empty page, so it lies among the others and
        // leaving it out must not upset the order or the row breaks. Four coins arrive as c0, a,
        // c1, c2, c3.
        page.Insert(Math.Min(1, page.Count), Coin("a", "Ads"));
        var host = Open(page);
        var list = host.stepDetailsController!.ZibcoinsContainer!;
        Assert.Equal(rows, list.Children.Select(r => r.ChildCount));
        Assert.All(list.Children, r => Assert.Equal(StepDetailsController.RowName, r.Name));
        // The filler has an empty name, so picking by "Container" leaves the real entries, in
        // reading order.
        var entries = list.Children.SelectMany(r => r.Children).Where(e => e.Name == "Container").ToList();
        Assert.Equal(["Create new", .. page.Where(c => c.id != "a").Select(c => c.token_symbol!)], entries.Select(e => e.Q<Label>("Token")!.Text));
        Assert.Equal(DisplayStyle.None, entries[0].Q("Supply")!.Style.Display);
        Assert.Equal(StepDetailsController.PlusTint, entries[0].Q("Image")!.Style.BackgroundImageTint);
        if (coins > 0) Assert.Equal("1,200 VRELT", entries[1].Q<Label>("Supply")!.Text, ignoreCase: true);
        var last = list.Children[^1];
        if (lastRow == "FlexStart") Assert.Equal(Justify.FlexStart, last.Style.JustifyContent);
        if (lastRow == "filler") Assert.Equal("", last.Children[^1].Name);
        Assert.All(_w.Api.MintedRequests, r => Assert.True(r.@public));
    }

    [Fact]
    public void A_search_then_create_new_takes_the_search_upper_cased_as_a_new_symbol()
    {
        var host = Open([Coin("c1", "SUN")]);
        var details = host.stepDetailsController!;
        WalkTo(host, ZibbetCreateStep.Details);
        // 0.3 is the look of a submit that is not available because no symbol is set; it turns to
        // 1 below as soon as there is one.
        Assert.Equal(0.3f, details.SubmitContainer!.Style.Opacity);
        details.SearchField!.Value = "wave";
        // The typed text reaches the search and the backend after a delay, so time must pass
        // first. The last request is the one checked, since opening the wizard already asked for
        // the list.
        _w.Seconds(0.6);
        Assert.Equal("wave", details.search);
        Assert.Equal("wave", _w.Api.MintedRequests[^1].search);
        // Planted so that the clearing shows: a new symbol sent with an old zibcoin's id would
        // contradict itself.
        host.ZibcoinId.Value = "stale";
        details.OnZibcoinClick(new ZibcoinUserMinted { id = StepDetailsController.CreateId });
        Assert.Equal("WAVE", host.TokenSymbol.Value);
        Assert.Equal("WAVE", details.TokenField!.Value);
        Assert.Null(host.ZibcoinId.Value);
        Assert.Equal(1f, details.SubmitContainer.Style.Opacity);
        Assert.True(details.SubmitContainer.EnabledSelf);
    }

    [Fact]
    public void A_chosen_zibcoin_locks_the_symbol_and_letting_it_go_clears_the_symbol_and_the_id()
    {
        var host = Open([Coin("c1", "SUN")]);
        var details = host.stepDetailsController!;
        WalkTo(host, ZibbetCreateStep.Details);
        // Choosing a coin sets the id and the symbol together and makes the field read-only, so
        // the two cannot drift apart by typing.
        details.OnZibcoinClick(Coin("c1", "SUN"));
        Assert.Equal(("c1", "SUN"), (host.ZibcoinId.Value, host.TokenSymbol.Value));
        Assert.True(details.TokenField!.IsReadOnly);
        Assert.Equal("SUN", details.TokenField.Value);
        _w.Seconds(1);

        // Back with a choice only lets it go; the submit can no longer go out under it.
        host.OnBackClicked();
        Assert.Equal(ZibbetCreateStep.Details, host.CurrentStep.Value);
        Assert.False(details.TokenField.IsReadOnly);
        Assert.Equal("", details.TokenField.Value);
        Assert.Null(host.TokenSymbol.Value);
        Assert.Null(host.ZibcoinId.Value);
        Assert.Equal(0.3f, details.SubmitContainer!.Style.Opacity);
        _w.Seconds(1);

        // With the choice gone the field is editable again. Typed text is upper-cased both in the
        // field and in the host's value, and the digit stays: "moon1" gives "MOON1".
        details.TokenField.Value = "moon1";
        Assert.Equal("MOON1", details.TokenField.Value);
        Assert.Equal("MOON1", host.TokenSymbol.Value);
        details.ChoosePublicity(ZibbetCreatePublicity.Private);
        Assert.Equal(StepDetailsController.ChosenColor, details.ButtonPrivate!.Style.BackgroundColor);

        // Back with nothing chosen goes to the poster and clears everything, the fields and the look included.
        host.OnBackClicked();
        Assert.Equal(ZibbetCreateStep.Poster, host.CurrentStep.Value);
        // Publicity returns to Public, its starting value, while the symbol and the description
        // become null and not empty strings.
        Assert.Equal((null, null, ZibbetCreatePublicity.Public), (host.TokenSymbol.Value, host.Description.Value, host.Type.Value));
        Assert.Equal("", details.TokenField.Value);
        Assert.Equal(StepDetailsController.ChosenColor, details.ButtonPublic!.Style.BackgroundColor);
        Assert.Equal(StepDetailsController.UnchosenColor, details.ButtonPrivate.Style.BackgroundColor);
    }

    /// <summary>
    /// The first row leaves both optional values out: a null zibcoin stays null and an empty
    /// description is sent as null. The second sets both and turns is_public off.
    /// </summary>
    [Theory]
    [InlineData(null, "", ZibbetCreatePublicity.Public)]
    [InlineData("c1", "my bay", ZibbetCreatePublicity.Private)]
    public void The_request_sends_the_symbol_always_and_the_description_and_zibcoin_only_when_set(string? zibcoin, string description, ZibbetCreatePublicity type)
    {
        var host = Open();
        host.TokenSymbol.Value = "WAVE";
        host.ZibcoinId.Value = zibcoin;
        host.Description.Value = description;
        host.Type.Value = type;
        // The request is built from the host's signals and the two storage ids, so no step has to
        // be walked. Distinct ids "f" and "p" reveal a swap of media and poster.
        var r = host.BuildRequest("f", "p");
        Assert.Equal(("WAVE", "f", "p", "image/*", "image/*"), (r.token_symbol, r.file_s3_id, r.poster_s3_id, r.file_mime, r.poster_mime));
        Assert.Equal(zibcoin, r.zibcoin_id);
        Assert.Equal(description.Length > 0 ? description : null, r.description);
        Assert.Equal(type == ZibbetCreatePublicity.Public, r.is_public);
        Assert.Null(r.task);
    }

    /// <summary>
    /// The smaller of the two ratios decides: 4000 by 3000 in 1080 by 1920 gives 0.27 and 0.64, so
    /// 0.27 is used and the result is 1080 by 810. A picture already inside its box, such as 800 by
    /// 1200, is not enlarged; a null from ResizedSize is read as "keep the size".
    /// </summary>
    [Theory]
    [InlineData(1350, 2400, 1080, 1920, 1080, 1920)]
    [InlineData(4000, 3000, 1080, 1920, 1080, 810)]
    [InlineData(2000, 2000, 1080, 1080, 1080, 1080)]
    [InlineData(800, 1200, 1080, 1920, 800, 1200)]
    [InlineData(1080, 1080, 1080, 1080, 1080, 1080)]
    public void Pictures_are_scaled_into_their_box_before_upload(int w, int h, int boxW, int boxH, int expectedW, int expectedH) =>
        Assert.Equal((expectedW, expectedH), ImageUtils.ResizedSize(w, h, boxW, boxH) ?? (w, h));

    /// <summary>
    /// Leaves the wizard ready to submit: pictures set, standing on Details, with a symbol typed
    /// into the field, which passes it on to the host as "WAVE".
    /// </summary>
    private (ZibbetCreateController Host, StepDetailsController Details) AtDetailsWithSymbol()
    {
        var host = Open();
        WalkTo(host, ZibbetCreateStep.Details);
        var details = host.stepDetailsController!;
        details.TokenField!.Value = "wave";
        return (host, details);
    }

    [Fact]
    public void A_creation_uploads_media_at_60_then_the_poster_at_40_and_shows_success()
    {
        var (host, details) = AtDetailsWithSymbol();
        // The task is dropped, not awaited, because the creation moves on with the frames stepped
        // on the next line.
        _ = details.Submit();
        _w.Frames(5);
        // The order matters as well as the values: media goes first and so gets "k1", the id
        // expected in the create request. The sizes are those WalkTo set, small enough to go up
        // unscaled.
        Assert.Equal([(ZibbetCreateController.MediaFileName, 60, 300, 400), (ZibbetCreateController.PosterFileName, 40, 300, 300)], _uploads);
        Assert.Equal("k1", Assert.Single(_w.Api.Creates).file_s3_id);
        Assert.True(host.stepSubmittingController!.ShownOutcome);
        Assert.False(host.stepSubmittingController.loadingSpinner!.isActive);
    }

    [Fact]
    public void A_failed_upload_shows_the_failure_look_instead_of_an_endless_spinner()
    {
        var (host, details) = AtDetailsWithSymbol();
        UploadAnswer = new TaskCompletionSource<string>();
        // The answer has failed before the submit, so the first upload throws and the create
        // request is never sent.
        UploadAnswer.SetException(new IOException("storage down"));
        _ = details.Submit();
        _w.Frames(5);
        Assert.Contains(_logs.Lines, l => l.Contains("File S3 upload failed!"));
        Assert.Empty(_w.Api.Creates);
        // The create mutation did not run, so its own error flag cannot report this; UploadFailed
        // carries the failure to the submitting step. ShownOutcome is then false, where null would
        // mean that no outcome is shown yet.
        Assert.True(host.UploadFailed.Value);
        Assert.False(host.stepSubmittingController!.ShownOutcome);
        Assert.Equal(StepSubmittingController.FailureColor, host.stepSubmittingController.imageElement!.Style.BorderColor);
        // The running flag must fall on failure too, otherwise it would block the next submit.
        Assert.False(host.IsCreating.Value);
    }

    [Fact]
    public void A_submit_while_a_creation_runs_is_ignored_with_its_step_change()
    {
        var (host, details) = AtDetailsWithSymbol();
        UploadAnswer = new TaskCompletionSource<string>();
        _ = details.Submit();
        _w.Frames(3);
        Assert.True(host.IsCreating.Value);
        // Going back does not cancel the creation: it still runs when Submit is called again from
        // Details.
        host.OnBackClicked();
        _w.Seconds(1);
        Assert.Equal(ZibbetCreateStep.Details, host.CurrentStep.Value);
        _ = details.Submit();
        _w.Frames(3);
        Assert.Equal(ZibbetCreateStep.Details, host.CurrentStep.Value);
        // One upload although a creation needs two: the poster waits for the media, and the second
        // submit added none.
        Assert.Single(_uploads);
        // Releases the media upload and, as the task is shared, the poster's too, so the first
        // creation runs to its single request.
        UploadAnswer.SetResult("k");
        _w.Frames(5);
        Assert.Single(_w.Api.Creates);
    }

    [Fact]
    public void A_new_wizard_and_a_new_submit_start_without_the_last_outcome()
    {
        var (host, details) = AtDetailsWithSymbol();
        // Here the uploads succeed and the backend refuses the create, so the error sits in the
        // mutation, unlike a failed upload.
        _w.Api.FailCreate = true;
        _ = details.Submit();
        _w.Frames(5);
        Assert.True(_store.CreateZibbetMutation.IsError.Value);
        Assert.False(host.stepSubmittingController!.ShownOutcome);
        _w.Api.FailCreate = false;
        // Holds the second attempt at its first upload, so the state between start and outcome can
        // be checked.
        UploadAnswer = new TaskCompletionSource<string>();
        host.OnBackClicked();
        _w.Seconds(1);
        _ = details.Submit();
        _w.Frames(3);
        // Running again: the error is forgotten and the spinner is back.
        Assert.False(_store.CreateZibbetMutation.IsError.Value);
        Assert.Null(host.stepSubmittingController.ShownOutcome);
        Assert.True(host.stepSubmittingController.loadingSpinner!.isActive);
        UploadAnswer.SetResult("k");
        _w.Frames(5);
        Assert.True(_store.CreateZibbetMutation.IsSuccess.Value);

        // Starts over on the same host and store. Had the success survived, the close at the end
        // would take the wizard for finished and not ask.
        host.InitWizard(ZibbetMediaType.Image);
        Assert.False(_store.CreateZibbetMutation.IsSuccess.Value);
        WalkTo(host, ZibbetCreateStep.Submitting);
        host.OnCloseClicked();
        Assert.False(host.IsClosing);
    }

    /// <summary>
    /// Limited means created &gt;= max, so 10 of 10 is used up and 9 of 10 is not. A maximum of 0
    /// allows nothing: 0 of 0 is limited.
    /// </summary>
    [Theory]
    [InlineData(9, 10, false)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, true)]
    [InlineData(0, 0, true)]
    public void The_create_button_counts_the_quota_used_up_from_created_at_least_max(int created, int max, bool limited)
    {
        _w.Api.Limits = new ZibbetsUserDataLimits { created_count = created, max_count = max };
        var store = _w.AddStore();
        var button = ContentScenes.AddCreateButton(n => new SceneObject(n));
        // The query is enabled and refetched by hand, and the frames let the answer reach the
        // button before isLimited is read.
        store.ZibbetsUserDataQuery.Enabled.Value = true;
        _ = store.ZibbetsUserDataQuery.Refetch(null);
        _w.Frames(3);
        Assert.Equal(limited, button.isLimited);
        button.CreateButton!.SendEvent(new ClickEvent());
        _w.Seconds(0.6);
        Assert.Equal(limited, button.LimitModal!.Style.Display == DisplayStyle.Flex);
        // A press does one of two things: with the quota used up it shows the modal and leaves
        // Opening null, otherwise it sets Opening and the modal stays hidden.
        Assert.Equal(limited, button.Opening == null);
        if (!limited) return;
        button.LimitModal.Q<Client.Presentation.Widgets.CustomButton>()!.innerButton.SendEvent(new ClickEvent());
        _w.Seconds(0.6);
        Assert.Equal(DisplayStyle.None, button.LimitModal.Style.Display);

        // A quota freed later lets the next press start a creation.
        _w.Api.Limits = new ZibbetsUserDataLimits { created_count = 0, max_count = 10 };
        _ = store.ZibbetsUserDataQuery.Refetch(null);
        _w.Frames(3);
        button.CreateButton.SendEvent(new ClickEvent());
        Assert.NotNull(button.Opening);
    }

    [Fact]
    public void Without_limits_in_the_user_data_the_quota_counts_as_free()
    {
        // Limits is left unset here, so the answer carries no counts to compare and the button
        // must not lock.
        var store = _w.AddStore();
        var button = ContentScenes.AddCreateButton(n => new SceneObject(n));
        store.ZibbetsUserDataQuery.Enabled.Value = true;
        _ = store.ZibbetsUserDataQuery.Refetch(null);
        _w.Frames(3);
        Assert.False(button.isLimited);
        Assert.Equal(ZibbetCreateButtonController.ClosedMenuMargin, button.Menu!.Style.MarginBottom!.Value.Value);
        button.Show();
        // Show and Hide set the rotation at once; no frame is stepped between the call and the
        // check.
        Assert.Equal(90f, button.Icon!.Style.Rotate);
        button.Hide();
        Assert.Equal(0f, button.Icon.Style.Rotate);
    }
}
