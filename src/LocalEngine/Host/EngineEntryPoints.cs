namespace LocalEngine.Host;

/// <summary>
/// The three entry points as unmanaged function pointers, the same shape NativeLibrary.GetExport hands
/// out for the native library: request(byte* method, byte* data) → byte*;
/// request_async(byte* requestId, byte* method, byte* data, callback(byte*)); free_string(byte*).
/// All cdecl, all texts NUL-terminated UTF-8.
/// </summary>
public readonly record struct EngineEntryPoints(nint Request, nint RequestAsync, nint FreeString);
