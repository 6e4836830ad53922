/*
 * Checks that a class can register its own reset on first use. Holder's explicit static
 * constructor runs just before the first access to Value, so assigning 5 registers the reset, and
 * ResetAll then returns Value to 0.
 */
using Runtime.Core;

namespace Runtime.Tests.Core;

public sealed class StaticResetsTests
{
    private static class Holder
    {
        static Holder() => StaticResets.Register(nameof(StaticResetsTests) + "." + nameof(Holder), () => Value = 0);
        public static int Value { get; set; }
    }

    [Fact]
    public void A_holder_registers_its_reset_when_first_touched_and_reset_all_puts_its_state_back()
    {
        Holder.Value = 5;
        Assert.Contains(nameof(StaticResetsTests) + "." + nameof(Holder), StaticResets.Names);

        StaticResets.ResetAll();

        Assert.Equal(0, Holder.Value);
        // Using Holder again must not add a second entry under the same name.
        Assert.Single(StaticResets.Names, n => n == nameof(StaticResetsTests) + "." + nameof(Holder));
    }
}
