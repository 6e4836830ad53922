/*
 * Names an attack's stages, numbered in order.
 */
namespace LocalEngine.World.Attacks;

/// <summary>
/// An unset state reads as Pending.
/// </summary>
public enum AttackState { Pending = 0, Applied = 1, Consumed = 2 }
