/*
 * Assembles the leaderboard on an inactive scene object, so nothing is fetched or drawn until a
 * caller activates it. Add makes sure a store exists, loads the markup, writes the localised texts
 * into elements found by name, and adds the controller last, handing it the document and the row
 * templates. The element names are a contract with the markup: a name that is not found leaves its
 * text as the markup has it.
 */
using Client.Leaderboards.Chart;
using Client.Leaderboards.Store;
using Client.Sound.Buttons;
using Runtime.Core;
using Runtime.Resources;
using Runtime.Scenes;
using Runtime.UIDocuments;

namespace Client.Leaderboards.Document;

/// <summary>
/// Builds the document leaderboard into a scene, closed: its UI document with density settings, the seven row
/// templates and the divider, the localised texts, and the leaderboard store it reads.
/// </summary>
internal static class DocumentScreen
{
    public const int SortingOrder = 25;

    private static MarkupDocument Markup(string file) => MarkupDocument.FromFile(Path.Combine(AppPaths.ResourcesFolder, "ui", file));

    /// <summary>
    /// Row("gold") loads ui/leaderboard/row-gold.xml below the resources folder.
    /// </summary>
    private static MarkupDocument Row(string kind) => Markup(Path.Combine("leaderboard", "row-" + kind + ".xml"));

    public static LeaderBoardController Add(Scene scene)
    {
        // One store for the run: the first scene that holds a leaderboard makes it.
        if (SceneObject.FindObjectOfType<GameStore>(includeInactive: true) == null) scene.CreateObject("GameStore").AddComponent<GameStore>();
        var obj = scene.CreateObject("LeaderBoard");
        // Must come before the components are added: the controller's OnEnable looks up the
        // document's elements and starts fetching, which needs the finished object.
        obj.SetActive(false);
        var document = obj.AddComponent<UIDocument>(d =>
        {
            d.SortingOrder = SortingOrder;
            d.PanelSettings = new PanelSettings();
            d.Document = Markup("leaderboard.xml");
        });
        var root = document.RootVisualElement;
        SetText(root, "Title", LeaderboardTexts.Title);
        SetText(root, "HeaderTitle", LeaderboardTexts.Top10Players);
        SetText(root, "HeaderTitleTeams", LeaderboardTexts.Top10Teams);
        SetText(root, "EliminationText", LeaderboardTexts.Eliminated);
        SetCaption(root, "Individual", LeaderboardTexts.Players);
        SetCaption(root, "Team", LeaderboardTexts.Teams);
        SetCaption(root, "Top10", LeaderboardTexts.Top10Players);
        SetCaption(root, "Top50", LeaderboardTexts.Top50Players);
        SetCaption(root, "Me", LeaderboardTexts.Mine);
        if (root.Q<Button>("BackButton") is { } back) back.Text = LeaderboardTexts.Shown(LeaderboardTexts.Back);
        ButtonSounds.AddToButtons(obj, root);
        return obj.AddComponent<LeaderBoardController>(c =>
        {
            // The controller clones one of these for each row it draws; rows whose template is
            // null are skipped.
            c.document = document;
            c.blockGoldTemplate = Row("gold");
            c.blockSilverTemplate = Row("silver");
            c.blockBronzeTemplate = Row("bronze");
            c.blockTop10Template = Row("top10");
            c.blockTop50Template = Row("top50");
            c.blockMeTemplate = Row("me");
            c.blockRegularTemplate = Row("regular");
            c.dividerTemplate = Markup(Path.Combine("leaderboard", "divider.xml"));
            c.dividerText10 = LeaderboardTexts.Shown(LeaderboardTexts.Top10Separator);
            c.dividerText50 = LeaderboardTexts.Shown(LeaderboardTexts.Top50Separator);
        });
    }

    private static void SetText(VisualElement root, string name, string entry)
    {
        if (root.Q<Label>(name) is { } label) label.Text = LeaderboardTexts.Shown(entry);
    }

    private static void SetCaption(VisualElement root, string button, string entry)
    {
        // The label is searched inside the named button because the buttons share the label name
        // "Caption"; a search from the root could not tell them apart.
        if (root.Q(button)?.Q<Label>("Caption") is { } label) label.Text = LeaderboardTexts.Shown(entry);
    }
}
