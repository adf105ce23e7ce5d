using System.Numerics;

namespace Warbanner.Desktop.Rendering;

/// <summary>The light and the camera's heading a distant figure's pictures were drawn under; when they change the pictures are drawn again.</summary>
internal readonly record struct ImpostorLight(Vector3 SunDirection, Vector3 SunColour, Vector3 Ambient, float CameraYaw);
