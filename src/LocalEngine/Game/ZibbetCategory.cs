/*
 * Groups items by category; the explicit numbers survive reordering the names.
 */
namespace LocalEngine.Game;

public enum ZibbetCategory { Deck = 0, CardMod = 1, DeckMod = 2, ComboMod = 3, ZibbetMod = 4, ProgressiveMod = 5 }
