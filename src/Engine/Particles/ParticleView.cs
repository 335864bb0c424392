using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Engine.Particles;

/// <summary>One live particle as the renderer draws it: a world-space centre, an edge length and a colour.</summary>
public readonly record struct ParticleView(Vector3 Position, float Size, Color Color);
