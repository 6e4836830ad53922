using Client.CardTable.Slots;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.TableView;

/// <summary>The card table's own objects as the view builder makes them: its logic object, camera and rows.</summary>
public sealed record TableParts(SceneObject Logic, Camera Camera, CardsSlotsController OwnRow, CardsSlotsController HandRow,
    CardsSlotsController ShopRow);
