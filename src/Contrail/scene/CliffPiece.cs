using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>One block of the wall of cliffs and hills that closes the map: base centre, size, turn about y.</summary>
public sealed record CliffPiece(Vector3 Base, Vector3 Size, float Yaw, Color Colour, bool IsWall);
