
namespace Client.Backend.Native;

/// <summary>
/// The three unmanaged entry points of an engine library, each a C function pointer over NUL-terminated
/// UTF-8: <c>char* request(char* method, char* data)</c>,
/// <c>void request_async(char* id, char* method, char* data, void (*callback)(char*))</c> and
/// <c>void free_string(char*)</c>.
/// </summary>
public readonly record struct EngineEntryPoints(nint Request, nint RequestAsync, nint FreeString)
{
    public bool IsComplete => Request != 0 && RequestAsync != 0 && FreeString != 0;
}
