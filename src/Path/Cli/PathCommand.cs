namespace Vesk.PathGeneratorScripts.Cli;

/// <summary>What the command line asked for.</summary>
public enum PathCommandKind { Help, Generate, Rebuild }

/// <summary>A parsed command line: the command, its arguments and the content folder flag.</summary>
public sealed record PathCommand(PathCommandKind Kind, int? Seed = null, string? ConfigFile = null, string? LevelFile = null, string? ContentFolder = null);
