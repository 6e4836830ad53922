using System.Net;
using Runtime.Media;
using Runtime.Rendering;

namespace Runtime.Networking;

/// <summary>
/// The outcome of one <see cref="WebRequests"/> call: the result class, the status (0 without an answer), the body
/// and two error texts (the request's and the body handler's; empty on success). Plain data, any thread.
/// </summary>
public sealed class WebResponse
{
    public WebResponse(WebRequestResult result, HttpStatusCode status, byte[]? body, string error, string handlerError = "")
    {
        Result = result;
        Status = status;
        Body = body;
        Error = error;
        HandlerError = handlerError;
    }

    public WebRequestResult Result { get; }
    public HttpStatusCode Status { get; }
    public byte[]? Body { get; }
    public string Error { get; }
    public string HandlerError { get; }
    public bool Succeeded => Result == WebRequestResult.Success;

    /// <summary>Decodes the body as a still picture (PNG, JPEG, the first frame of a GIF or WebP) into a new texture,
    /// owned by the caller. Main thread. Throws <see cref="InvalidDataException"/> for a body that is no picture (or
    /// one over the decoding bounds), <see cref="InvalidOperationException"/> when the request did not succeed.</summary>
    public Texture GetTexture(string name = "download")
    {
        if (!Succeeded || Body == null) throw new InvalidOperationException($"[WebResponse] No picture in a failed request ({Error})");
        return StillImageDecoder.DecodeTexture(Body, name);
    }

    /// <summary>As <see cref="GetTexture"/>, but decodes on a worker so a large or hostile picture never holds up a
    /// frame; the texture is made once the await resumes on the main thread. Call it from the main thread.</summary>
    public async Task<Texture> GetTextureAsync(string name = "download")
    {
        if (!Succeeded || Body == null) throw new InvalidOperationException($"[WebResponse] No picture in a failed request ({Error})");
        var body = Body;
        var image = await Task.Run(() => StillImageDecoder.Decode(body));
        return StillImageDecoder.Upload(image, name);
    }
}
