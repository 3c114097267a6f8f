using System.Numerics;

namespace Offroad.Engine.Rendering;

/// <summary>The arrays of a <see cref="Mesh"/>, as a builder hands them over.</summary>
public readonly record struct MeshData(Vector3[] Vertices, Vector3[] Normals, int[] Indices, Color[]? Colors = null);
