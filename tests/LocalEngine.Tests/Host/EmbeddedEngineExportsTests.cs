/*
 * Tests the native entry points against the one engine shared by the whole process. A call puts
 * its arguments into unmanaged memory with Utf8Arg, goes through a function pointer from Entry,
 * copies the answer text and gives the pointer back through FreeString. Comparing
 * OutstandingAnswers before and after shows whether an answer was left unfreed. Asynchronous
 * answers arrive in OnAnswer, which stores them in Callbacks under CallbackGate and then signals
 * CallbackArrived.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Host;

namespace LocalEngine.Tests.Host;

/// <summary>
/// The entry points called exactly as the client's bridge calls a native library: through unmanaged
/// function pointers, with NUL-terminated UTF-8 in unmanaged memory that the caller frees at once.
/// </summary>
public sealed unsafe class EmbeddedEngineExportsTests
{
    /// <summary>
    /// The callback state is static because an unmanaged function pointer can only point to a
    /// static method, which has no test instance to write to.
    /// </summary>
    private static readonly Lock CallbackGate = new();
    private static readonly List<(string Text, int Thread)> Callbacks = [];
    private static readonly SemaphoreSlim CallbackArrived = new(0);

    /// <summary>
    /// Static field initialisers run before this body, so the entry points are fetched first and
    /// the engine is configured after that, both before the first test.
    /// </summary>
    static EmbeddedEngineExportsTests() =>
        EmbeddedEngine.TryConfigure(new EngineSettings { DatabasePath = ":memory:", DeveloperMode = true, ObjectStorePort = 0 });

    private static readonly EngineEntryPoints Entry = EmbeddedEngineExports.GetEntryPoints();

    [Fact]
    public void Sync_request_through_the_function_pointer_answers_an_envelope_the_caller_frees()
    {
        // The counter belongs to the process, so the test compares it with its earlier value
        // instead of expecting zero.
        var before = EmbeddedEngineExports.OutstandingAnswers;

        var answer = CallRequest("init", "{}");

        Assert.Equal("""{"request_id":null,"data":true,"error":null}""", answer);
        Assert.Equal(before, EmbeddedEngineExports.OutstandingAnswers);
    }

    [Fact]
    public void Non_ascii_text_crosses_the_boundary_as_utf8()
    {
        // The ë takes two bytes in UTF-8. An answer from the username rule, not a complaint about
        // the data, shows that the JSON arrived readable.
        var answer = JsonNode.Parse(CallRequest("zibbetgame.is_nickname_available", """{"username": "Zoë"}"""))!;

        Assert.Equal("zibbetgame.is_nickname_available: username may contain only Latin letters, digits and '_'", answer["error"]!.GetValue<string>());
    }

    [Fact]
    public void Null_pointers_are_answered_with_errors_not_crashes()
    {
        // The compiler cannot check this cast: parameter types and calling convention must match
        // the exported function exactly, or the call corrupts the stack or reads wrong arguments.
        var request = (delegate* unmanaged[Cdecl]<byte*, byte*, byte*>)Entry.Request;
        var free = (delegate* unmanaged[Cdecl]<byte*, void>)Entry.FreeString;

        var p = request(null, null);
        var text = Marshal.PtrToStringUTF8((nint)p);
        free(p);
        free(null);

        Assert.Equal("request without a method name", JsonNode.Parse(text!)!["error"]!.GetValue<string>());
    }

    [Fact]
    public void Double_free_and_foreign_pointers_are_ignored_and_logged()
    {
        var lines = new List<string>();
        using (EngineLog.Listen(line => { lock (lines) lines.Add(line); }))
        {
            var request = (delegate* unmanaged[Cdecl]<byte*, byte*, byte*>)Entry.Request;
            var free = (delegate* unmanaged[Cdecl]<byte*, void>)Entry.FreeString;
            using var m = new Utf8Arg("init");
            using var d = new Utf8Arg("{}");
            var p = request(m.Pointer, d.Pointer);
            free(p);
            // The first free was valid and this one repeats it. Together with the foreign pointer
            // below that makes the two log lines expected.
            free(p);
            // This memory is still released by its own Dispose, so free_string must leave it
            // alone.
            using var foreign = new Utf8Arg("not ours");
            free(foreign.Pointer);

            lock (lines)
                Assert.Equal(2, lines.Count(l => l.StartsWith("[EmbeddedEngineExports] free_string: pointer not handed out or already freed")));
        }
    }

    [Fact]
    public void Async_request_returns_at_once_and_calls_back_once_on_the_engine_thread()
    {
        var requestAsync = (delegate* unmanaged[Cdecl]<byte*, byte*, byte*, delegate* unmanaged[Cdecl]<byte*, void>, void>)Entry.RequestAsync;
        var before = EmbeddedEngineExports.OutstandingAnswers;
        // The id is the largest unsigned 32-bit number, and it comes back in the envelope as the
        // same text.
        using (var id = new Utf8Arg("4294967295"))
        using (var m = new Utf8Arg("init"))
        using (var d = new Utf8Arg("{}"))
            requestAsync(id.Pointer, m.Pointer, d.Pointer, &OnAnswer);
        // The arguments are freed already: the engine must have copied them.

        Assert.True(CallbackArrived.Wait(TimeSpan.FromSeconds(10)));
        lock (CallbackGate)
        {
            // Single holds only while this is the one test that passes OnAnswer as its callback,
            // because Callbacks is never emptied.
            var (text, thread) = Assert.Single(Callbacks);
            Assert.Equal("""{"request_id":"4294967295","data":true,"error":null}""", text);
            Assert.Equal(EmbeddedEngine.Shared.WorkerThreadId, thread);
        }
        Assert.False(CallbackArrived.Wait(TimeSpan.Zero));
        Assert.Equal(before, EmbeddedEngineExports.OutstandingAnswers);
    }

    /// <summary>
    /// Can be reached only through its address, not by a managed call. No exception may leave it,
    /// since one crossing into the unmanaged caller ends the process.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAnswer(byte* answer)
    {
        // The text is copied into a managed string before the pointer is freed on the next line.
        var text = Marshal.PtrToStringUTF8((nint)answer)!;
        ((delegate* unmanaged[Cdecl]<byte*, void>)Entry.FreeString)(answer);
        // Stored before the semaphore is released, so the woken test is sure to find the entry.
        lock (CallbackGate) Callbacks.Add((text, Environment.CurrentManagedThreadId));
        CallbackArrived.Release();
    }

    private static string CallRequest(string method, string data)
    {
        var request = (delegate* unmanaged[Cdecl]<byte*, byte*, byte*>)Entry.Request;
        var free = (delegate* unmanaged[Cdecl]<byte*, void>)Entry.FreeString;
        using var m = new Utf8Arg(method);
        using var d = new Utf8Arg(data);
        var p = request(m.Pointer, d.Pointer);
        var text = Marshal.PtrToStringUTF8((nint)p)!;
        free(p);
        return text;
    }

    /// <summary>An argument text the way a native caller owns it: NUL-terminated UTF-8, freed after the call.</summary>
    private sealed class Utf8Arg : IDisposable
    {
        public Utf8Arg(string text)
        {
            // The terminator is added before encoding, so the length covers it: "init" gives 5
            // bytes, and even an empty text gives one.
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            Pointer = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(Pointer, bytes.Length));
        }

        public byte* Pointer { get; }

        public void Dispose()
        {
            // Spoils the first byte before freeing. 0xFF never occurs in UTF-8, so an engine that
            // kept the pointer is less likely to read text that still looks right.
            new Span<byte>(Pointer, 1).Fill(0xFF);
            NativeMemory.Free(Pointer);
        }
    }
}
