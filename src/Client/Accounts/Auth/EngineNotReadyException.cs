namespace Client.Accounts.Auth;

/// <summary>The engine library did not report itself initialised within the wait's limit.</summary>
public sealed class EngineNotReadyException(double seconds)
    : TimeoutException($"[AuthController] The game engine was not ready after {seconds:0} s.");
