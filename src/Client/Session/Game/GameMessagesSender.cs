using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using Client.Backend.Methods;
using Client.Backend.Connectivity;
using Client.Backend.Records;
using Client.Session.Shared;
using Runtime.Logging;
using Runtime.Resources;
using Runtime.Storage;
using Runtime.Tasks;
using Runtime.Core;

namespace Client.Session.Game;

/// <summary>
/// A persistent first-in-first-out queue of game-message parameter texts, sent one after another and kept in
/// "requests_queue.json" until each has been sent. The file is rewritten atomically whenever the queue changes, so a
/// message is on disk from the moment it is queued. A send that fails or returns no result keeps the head and is
/// tried again after a pause, a bounded number of times; the next enqueue or load starts again. A message the
/// backend refuses is dropped, since sending it again cannot succeed and would hold back every later one.
/// Every block's game message goes through it, so a block scored on screen is not lost when the game dies before
/// the backend has it; what the file still holds is delivered before the own game is loaded again
/// (<see cref="DeliverPendingAsync"/>). A message the backend took just before the game died is sent once more at
/// the next start and refused as stale, which drops it: the backend never applies one twice.
/// </summary>
internal static class GameMessagesSender
{
    // Tests put this state back through the one registry of static resets.
    static GameMessagesSender() => StaticResets.Register(nameof(GameMessagesSender), ResetStatics);

    public const string FileName = "requests_queue.json";
    public const string BackupSuffix = ".bak";
    public const int MaxRetries = 5;
    public const int RetryDelayMs = 3000;

    /// <summary>One queued game message: the parameter text handed to the backend.</summary>
    public sealed record Request(string Input);

    private static readonly Queue<Request> _requestsParams = new();
    private static bool _sending;
    private static TaskCompletionSource _idle = CompletedIdle();

    /// <summary>Sends one parameter text; none or a failure is a failed send, and a failure that is the backend's
    /// answer (<see cref="NetworkRetryService.IsBackendAnswer"/>) drops the message. Tests replace it.</summary>
    public static Func<string, Task<SendGameMessageResult?>> Send { get; set; } = SendThroughBackend;

    /// <summary>The queue file's folder; the persistent data folder unless set (tests).</summary>
    public static string? Folder { get; set; }

    public static string QueuePath => Path.Combine(Folder ?? AppPaths.DataFolder, FileName);

    public static IReadOnlyList<Request> Pending => _requestsParams.ToArray();

    public static bool IsSending => _sending;

    public static void SendMessage(string parameters)
    {
        _requestsParams.Enqueue(new Request(parameters));
        // An idle sender saves first thing; a busy one would otherwise leave this message off disk until its send.
        if (_sending) SaveRequestsQueue();
        else ExecuteNextRequest().Forget("[GameMessagesSender] ExecuteNextRequest");
    }

    public static void LoadRequestsQueue()
    {
        var path = QueuePath;
        // While a send runs the queue in memory is newer than the file (a message enqueued during the send reaches
        // the file only at the next save): replacing it would drop that message and dequeue the wrong head.
        if (_sending)
        {
            Log.Warning("[GameMessagesSender] A send is running; the queue in memory is kept and the file is not loaded");
            return;
        }
        if (!File.Exists(path) && !File.Exists(path + BackupSuffix))
        {
            Log.Error("Requests queue file not found at: " + path);
        }
        else
        {
            var loaded = ReadQueue(path) ?? ReadQueue(path + BackupSuffix) ?? [];
            _requestsParams.Clear();
            foreach (var r in loaded) _requestsParams.Enqueue(r);
        }
        ExecuteNextRequest().Forget("[GameMessagesSender] ExecuteNextRequest");
    }

    private static List<Request>? ReadQueue(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var text = File.ReadAllText(path);
            if (string.IsNullOrWhiteSpace(text)) return [];
            var items = JsonSerializer.Deserialize<List<Request>>(text);
            if (items is null || items.Any(i => i?.Input is null)) throw new JsonException("not an array of requests");
            return items;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("[GameMessagesSender] Requests queue file at " + path + " is unreadable: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Delivers every queued game message, those the queue file kept from an earlier run first, before the caller
    /// loads the own game: a game loaded while the message of its last block is still unsent would deal that block
    /// again. Throws <see cref="InvalidOperationException"/> naming how many stayed unsent when the sends gave up (the
    /// start then fails with a retry, which delivers again). Main thread.
    /// </summary>
    public static async Task DeliverPendingAsync(CancellationToken cancellationToken = default)
    {
        if (!_sending)
        {
            // A first start has no file yet: nothing to deliver, and nothing to report.
            if (File.Exists(QueuePath) || File.Exists(QueuePath + BackupSuffix)) LoadRequestsQueue();
            else if (_requestsParams.Count > 0) ExecuteNextRequest().Forget("[GameMessagesSender] ExecuteNextRequest");
        }
        await _idle.Task.WaitAsync(cancellationToken);
        if (_requestsParams.Count > 0)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "[GameMessagesSender] {0} game message(s) of earlier blocks could not be sent yet; they stay queued", _requestsParams.Count));
    }

    internal static async Task ExecuteNextRequest()
    {
        if (_sending) return;
        _sending = true;
        _idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var failures = 0;
        try
        {
            while (true)
            {
                SaveRequestsQueue();
                if (_requestsParams.Count == 0) return;
                var head = _requestsParams.Peek();
                SendGameMessageResult? result = null;
                try
                {
                    result = await Send(head.Input);
                }
                catch (Exception e) when (NetworkRetryService.IsBackendAnswer(e))
                {
                    Log.Error("[GameMessagesSender] The backend refused a queued game message; it is dropped: " + e.Message);
                    _requestsParams.Dequeue();
                    failures = 0;
                    continue;
                }
                catch (Exception e)
                {
                    e.LogDetailed();
                }
                if (result != null)
                {
                    Log.Info(head.Input + " - success");
                    _requestsParams.Dequeue();
                    failures = 0;
                    continue;
                }
                Log.Error(head.Input + " - fail");
                if (++failures > MaxRetries) return;
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[GameMessagesSender] Trying again in {0} ms ({1}/{2})",
                    RetryDelayMs, failures, MaxRetries));
                await FrameDelay.Wait(RetryDelayMs);
            }
        }
        finally
        {
            _sending = false;
            _idle.TrySetResult();
        }
    }

    private static TaskCompletionSource CompletedIdle()
    {
        var idle = new TaskCompletionSource();
        idle.SetResult();
        return idle;
    }

    /// <summary>
    /// Writes the queue atomically to the file, then the same content to the backup. The backup mirrors the file
    /// rather than its previous version: a previous version can still hold a message the backend has confirmed,
    /// and falling back to it would send that message twice.
    /// </summary>
    internal static void SaveRequestsQueue()
    {
        var path = QueuePath;
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_requestsParams.ToList());
            AtomicFile.Write(path, bytes);
            AtomicFile.Write(path + BackupSuffix, bytes);
            Log.Info("Requests queue saved to: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[GameMessagesSender] Saving the requests queue to " + path + " failed: " + e.Message);
        }
    }

    private static async Task<SendGameMessageResult?> SendThroughBackend(string parameters)
    {
        Exception? failure = null;
        var result = await ZibbetGame.SendGameMessage(parameters, e => failure = e);
        if (result is null && failure is not null && NetworkRetryService.IsBackendAnswer(failure))
            ExceptionDispatchInfo.Throw(failure);
        return result;
    }

    private static void ResetStatics()
    {
        _requestsParams.Clear();
        _sending = false;
        _idle = CompletedIdle();
        Send = SendThroughBackend;
        Folder = null;
    }
}
