/*
 * Suit numbers serve as a proto id's last digit: rank 14 of Clubs gives 142.
 */
namespace LocalEngine.Game;

public enum CardSuit { Spades = 0, Hearts = 1, Clubs = 2, Diamonds = 3, Unknown = 4 }
