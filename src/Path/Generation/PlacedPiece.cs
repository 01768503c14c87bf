namespace Vesk.PathGeneratorScripts.Core;

/// <summary>Which role a placed piece plays and which list it came from.</summary>
public enum PieceKind { Start, Ordinary, Counted, End, BonusEnd }

/// <summary>
/// One piece of a generated level: the copy in the level, the template it was copied from, its
/// kind and, for counted pieces, the index of its set in the pool (-1 otherwise).
/// </summary>
public sealed record PlacedPiece(PathComponent Piece, PathComponent Template, PieceKind Kind, int SetIndex = -1);
