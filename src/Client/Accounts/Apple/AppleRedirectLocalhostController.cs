using Client.Accounts.SignIn;
using Client.Session.DeepLinks;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Accounts.Apple;

/// <summary>
/// Runs one loopback listener for the Apple sign-in with the 300 s limit, stopped by the Apple return link. The
/// listener takes only the redirect with the state it is given. Main thread; <see cref="Update"/> once a frame.
/// </summary>
internal sealed class AppleRedirectLocalhostController : IDisposable
{
    public const string RedirectPath = "/oauth2redirect/apple";

    private readonly int _localhostPort;
    private readonly Func<double>? _now;
    private readonly Subscription _deepLinks;
    private RedirectListenerRun? _listenerRun;

    public AppleRedirectLocalhostController(int localhostPort, Func<double>? now = null)
    {
        _localhostPort = localhostPort;
        _now = now;
        _deepLinks = Subscription.Of<Action<DeepLinkManager.DeepLink>>(_ =>
        {
            Log.Info("[AppleRedirectLocalhostController] Stopping listener because deeplink was received.");
            StopListener();
        }, h => DeepLinkBus.AppleCallback.OnEvent += h, h => DeepLinkBus.AppleCallback.OnEvent -= h);
    }

    public bool IsListening => _listenerRun?.IsRunning == true;

    public void StartListener(string expectedState, Action<string> onCodeReceived)
    {
        StopListener();
        var listener = new LocalHttpListenerService(_localhostPort, null, RedirectPath, expectedState);
        _listenerRun = new RedirectListenerRun("AppleRedirectLocalhostController", listener, onCodeReceived,
            failure => Log.Warning("[AppleRedirectLocalhostController] Apple listener ended: " + failure), _now);
    }

    public void Update() => _listenerRun?.Update();

    public void StopListener()
    {
        _listenerRun?.Dispose();
        _listenerRun = null;
    }

    public void Dispose()
    {
        _deepLinks.Dispose();
        StopListener();
    }
}
