using Engine;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>
/// A generated level: a detached root named <see cref="Name"/> carrying the <see cref="PathData"/>,
/// with the placed pieces as children in path order.
/// </summary>
public sealed record GeneratedLevel(SceneObject Root, string Name, int Number, bool IsBonus, string SavePath, PathData Path, IReadOnlyList<PlacedPiece> Pieces)
{
    /// <summary>Where the run starts: the start piece's start marker.</summary>
    public SceneObject? StartPoint => Path.startComponent?.startPoint;

    /// <summary>Where the level ends: the end piece's end marker.</summary>
    public SceneObject? EndPoint => Path.endComponent?.endPoint;

    /// <summary>Number of pieces between start and end.</summary>
    public int MiddleCount => Pieces.Count(p => p.Kind is PieceKind.Ordinary or PieceKind.Counted);
}
