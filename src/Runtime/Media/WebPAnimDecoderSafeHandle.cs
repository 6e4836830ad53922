/*
 * Wraps an already created native pointer, so that a using block or, failing that, the finalizer
 * frees it.
 */
using System.Runtime.InteropServices;

namespace Runtime.Media;

/// <summary>Owns one native animation decoder; releasing it calls WebPAnimDecoderDelete once.</summary>
internal sealed unsafe class WebPAnimDecoderSafeHandle() : SafeHandle(IntPtr.Zero, ownsHandle: true)
{
    public override bool IsInvalid => handle == IntPtr.Zero;

    public static WebPAnimDecoderSafeHandle Wrap(IntPtr native)
    {
        var h = new WebPAnimDecoderSafeHandle();
        h.SetHandle(native);
        return h;
    }

    /// <summary>
    /// SafeHandle skips this call when IsInvalid is true, so a zero pointer never reaches Delete.
    /// </summary>
    protected override bool ReleaseHandle()
    {
        WebPDemuxLibrary.Api.Delete(handle);
        return true;
    }
}
