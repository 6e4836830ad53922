/*
 * Lists the item variants; explicit numbers keep reordering from changing values.
 */
namespace LocalEngine.Game;

public enum ZibbetVariant { BlockKeeper = 0, BlockManager = 1, Tesmora = 2, MaliciousBlockProducer = 3, BlockProducer = 4 }
