using System.Collections;
using Client.Backend.Records;

namespace Client.CardTable.Scoring;

/// <summary>
/// The ban of the played layout's best combination by a received attack, as the scoring animation shows it before
/// its steps. The view's attack presentation implements it.
/// </summary>
public interface IBestCombinationBan
{
    /// <summary>
    /// The ban's presentation when the ban applies to this block and its attack card is on display, after recording
    /// the layout's best combination (computed only then); else null.
    /// </summary>
    IEnumerator? BanBestCombination(Func<Combination> bestOfLayout);
}
