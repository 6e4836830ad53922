namespace Client.Tests.Accounts;

public sealed class AccountsWorldTests : IDisposable
{
    private readonly AccountsWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_task_that_comes_back_to_the_loop_after_its_frames_have_run_still_ends()
    {
        // The delay ends on a timer thread and the rest posts to the loop, long after 10 empty frames have run.
        async Task<int> Later()
        {
            await Task.Delay(200);
            return 7;
        }

        Assert.Equal(7, _world.Run(Later(), maxFrames: 10));
    }
}
