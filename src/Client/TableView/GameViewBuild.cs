using Client.GamePanels.Attacks;
using Client.GamePanels.Intake;
using Client.GamePanels.Menu;
using Client.GamePanels.OwnAttack;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.TableView;

/// <summary>A game view as its builder made it, for the parts the composition root joins to it afterwards.</summary>
internal sealed record GameViewBuild(Scene Scene, SceneObject Canvas, GameView View, BlockSessionContext Context, TableParts Table,
    MenuUI Menu, AttackStageParts Attacks, AttackPresentations ReceivedAttacks, OwnAttackPresentation OwnAttack);
