namespace Vesk.PathGeneratorScripts.Core;

/// <summary>Where generated levels go: the seam between generation and the files they are saved to.</summary>
public interface ILevelSink
{
    /// <summary>
    /// One past the highest number of the levels already saved under <paramref name="savePath"/> with
    /// <paramref name="namePrefix"/>; generation starts there when the generator's start number is negative.
    /// </summary>
    int NextFreeNumber(string savePath, string namePrefix);

    /// <summary>Takes a complete level (a detached hierarchy); called once per level, in number order.</summary>
    void Save(GeneratedLevel level);
}
