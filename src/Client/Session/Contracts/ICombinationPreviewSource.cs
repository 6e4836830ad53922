using Client.Backend.Records;

namespace Client.Session.Contracts;

/// <summary>A view's hand that shows a live preview of its selection; the combination music follows it.</summary>
public interface ICombinationPreviewSource
{
    /// <summary>Raised on the main thread after every change of the selection, with the selection's best combination,
    /// or -1 when nothing is selected.</summary>
    event Action<Combination>? OnCombinationPreview;
}
