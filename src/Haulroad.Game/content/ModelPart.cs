using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>A mesh drawn with one material at the model's root.</summary>
public sealed record ModelPart(string Name, Mesh Mesh, PartMaterial Material);
