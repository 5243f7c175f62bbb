using System.Numerics;

namespace Torvik.Game.Courses;

/// <summary>Where a zero-length piece (checkpoint, obstacle, hazard) or a ramp sits on the track.</summary>
public readonly record struct TrackMarker(int PieceIndex, Piece Piece, Vector3 Position, float Heading, float Width, float Distance);
