namespace Runtime.Rendering;

/// <summary>
/// The projection of a camera: perspective with a vertical field of view in degrees, or orthographic with
/// half the view's height in world units (<see cref="OrthographicSize"/>).
/// </summary>
public readonly record struct CameraLens(bool Orthographic, float FieldOfView, float OrthographicSize, float NearClip, float FarClip);
