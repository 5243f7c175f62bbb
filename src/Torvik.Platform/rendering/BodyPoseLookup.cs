using System.Numerics;

namespace Torvik.Platform.Rendering;

/// <summary>
/// Gives the pose to draw an object's body at: true with the body's interpolated position and
/// rotation when the transform carries a rigid body, false otherwise.
/// </summary>
public delegate bool BodyPoseLookup(Transform transform, out Vector3 position, out Quaternion rotation);
