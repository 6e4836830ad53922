/*
 * Names two card sort orders and pins their numeric values explicitly.
 */
namespace Client.CardTable.Hand;

public enum CardsSortType
{
    RankSuit = 0,
    SuitRank = 1,
}
