namespace Haulroad.Game.Content;

/// <summary>The two meshes of a cab: the painted shell and its window glass (one-sided, facing out).</summary>
public sealed record CabShellMeshes(Mesh Shell, Mesh Glass);
