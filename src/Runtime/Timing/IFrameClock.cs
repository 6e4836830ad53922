namespace Runtime.Timing;

/// <summary>
/// The source of frame time for the game loop. <see cref="BeginFrame"/> is called once at the start of each frame and
/// returns the unscaled seconds since the previous frame; <see cref="EndFrame"/> is called after the frame's last phase
/// so a real clock can pace to the target frame rate. Main thread only.
/// </summary>
public interface IFrameClock
{
    /// <summary>Unscaled seconds elapsed since the previous frame began (for the first frame: one frame's worth).</summary>
    double BeginFrame(int targetFrameRate);

    /// <summary>Called when the frame is over; a pacing clock may wait here.</summary>
    void EndFrame(int targetFrameRate);

    /// <summary>Seconds of this clock's time since it was created (real seconds for the real clock, summed frame
    /// times for the manual and fixed-step clocks).</summary>
    double RealtimeSinceStartup { get; }
}
