namespace Client.Backend.Native;

/// <summary>The two entry points of the media library, with the contract of the engine library's.</summary>
internal readonly record struct MediaEntryPoints(nint RequestAsync, nint FreeString)
{
    public bool IsComplete => RequestAsync != 0 && FreeString != 0;
}
