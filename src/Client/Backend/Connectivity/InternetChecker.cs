using System.Globalization;
using Client.Backend.Methods;
using Client.Backend.Config;
using Runtime.Core;

namespace Client.Backend.Connectivity;

/// <summary>
/// Keeps checking that the backend answers (the latest supported version, under the retry service), shows the
/// reload prompt while the connection counts as lost and the outdated prompt when the app is older than the
/// backend requires. One per scene; its loop ends when it is destroyed.
/// </summary>
public sealed class InternetChecker
{
    private readonly IConnectivityPrompts _prompts;
    private readonly Action _reloadScene;
    private readonly Func<AppVersion, bool> _isOutdated;
    private readonly IUrlOpener _urlOpener;
    private readonly Func<Task<AppVersion>> _check;
    private readonly List<Subscription> _subscriptions = [];
    private CancellationTokenSource? _lifetime;

    /// <summary>Pause after a successful check, seconds.</summary>
    public float _successCheckInterval = 10;

    /// <summary>Pause after a failed check, seconds.</summary>
    public float _failCheckInterval = 3;

    private float _currentInterval;

    /// <summary>The last successful answer; kept across later checks so the update button always has a link.</summary>
    private AppVersion? _versionData;

    /// <param name="isOutdated">The version gate: true when the answer requires a newer app on this platform.</param>
    public InternetChecker(IConnectivityPrompts prompts, Action reloadScene, Func<AppVersion, bool> isOutdated,
        IUrlOpener? urlOpener = null, Func<Task<AppVersion>>? check = null)
    {
        _prompts = prompts;
        _reloadScene = reloadScene;
        _isOutdated = isOutdated;
        _urlOpener = urlOpener ?? new SystemUrlOpener();
        _check = check ?? AuthBackend.GetLatestSupportedVersion;
    }

    public float CurrentInterval => _currentInterval;

    public AppVersion? VersionData => _versionData;

    /// <summary>The running check loop (tests await it).</summary>
    public Task? Loop { get; private set; }

    public void Start()
    {
        _subscriptions.AddRange(
        [
            Subscription.Of<Action>(Reload, h => _prompts.ReloadClicked += h, h => _prompts.ReloadClicked -= h),
            Subscription.Of<Action>(OpenDownloadUrl, h => _prompts.UpdateClicked += h, h => _prompts.UpdateClicked -= h),
            Subscription.Of<Action>(OnConnectionFailed, h => NetworkRetryService.OnConnectionFailed += h, h => NetworkRetryService.OnConnectionFailed -= h),
            Subscription.Of<Action>(OnConnectionRecovered, h => NetworkRetryService.OnConnectionRecovered += h, h => NetworkRetryService.OnConnectionRecovered -= h),
            Subscription.Of<Action>(OnConnectionFailed, h => ZibbetGame.OnOwnGameReloadFailed += h, h => ZibbetGame.OnOwnGameReloadFailed -= h),
        ]);
        _lifetime = new CancellationTokenSource();
        Loop = CallEveryIntervalAsync(_lifetime.Token);
    }

    public void OnDestroy()
    {
        foreach (var subscription in _subscriptions) subscription.Dispose();
        _subscriptions.Clear();
        StopRoutines();
    }

    private void OnConnectionFailed() => _prompts.SetReloadPromptVisible(true);

    private void OnConnectionRecovered() => _prompts.SetReloadPromptVisible(false);

    /// <summary>Reload button: stop checking, cancel every parked operation, load the scene again.</summary>
    public void Reload()
    {
        StopRoutines();
        NetworkRetryService.ResetFailureCounter();
        _reloadScene();
    }

    /// <summary>Update button: opens this platform's download link of the last answer, HTTPS only.</summary>
    public void OpenDownloadUrl()
    {
        var url = _versionData is null ? null
            : OperatingSystem.IsIOS() ? _versionData.iosUrl
            : OperatingSystem.IsAndroid() ? _versionData.androidUrl
            : _versionData.desktopUrl;
        if (url is null)
        {
            BackendLog.Warning("[InternetChecker] no download link yet: no version answer has arrived");
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            BackendLog.Error("[InternetChecker] refused to open a download link that is not https://");
            return;
        }
        if (!_urlOpener.Open(uri.AbsoluteUri))
            BackendLog.Error("[InternetChecker] no system opener is available to open the download link");
    }

    private void StopRoutines()
    {
        _lifetime?.Cancel();
        _lifetime?.Dispose();
        _lifetime = null;
    }

    private async Task CallEveryIntervalAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await MyWorkAsync();
                if (ct.IsCancellationRequested) return;
                await FrameDelay.Wait((int)(_currentInterval * 1000f), ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // A broken check must not end the watch for the rest of the scene.
                BackendLog.Error(string.Format(CultureInfo.InvariantCulture, "Error in dynamic cycle: {0}", e.Message));
                try
                {
                    await FrameDelay.Wait((int)(_failCheckInterval * 1000f), ct);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                catch (Exception waitFailure)
                {
                    // Without a frame clock there is no way to pace the checks: stop rather than spin.
                    BackendLog.Error(string.Format(CultureInfo.InvariantCulture, "Error in dynamic cycle: {0}", waitFailure.Message));
                    return;
                }
            }
        }
    }

    private async Task MyWorkAsync()
    {
        try
        {
            var answer = await NetworkRetryService.RetryAsync(_check, "CheckAppVersion", 2, 2000, true, "CheckAppVersion");
            _versionData = answer;
            _currentInterval = _successCheckInterval;
            _prompts.SetReloadPromptVisible(false);
            if (_isOutdated(answer)) _prompts.SetOutdatedPromptVisible(true);
        }
        catch (Exception e)
        {
            _currentInterval = _failCheckInterval;
            if (e is not OperationCanceledException)
                BackendLog.Warning("[InternetChecker] check failed: " + e.Message);
        }
    }
}
