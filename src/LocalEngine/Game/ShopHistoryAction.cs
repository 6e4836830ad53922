/*
 * Tells a purchase from a sale, with each number pinned explicitly.
 */
namespace LocalEngine.Game;

public enum ShopHistoryAction { Buy = 0, Sell = 1 }
