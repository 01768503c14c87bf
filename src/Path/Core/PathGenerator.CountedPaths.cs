using Engine;

namespace Vesk.PathGeneratorScripts.Core;

public partial class PathGenerator
{
    /// <summary>
    /// Interchangeable pieces whose use per level is counted and spaced out. The working state
    /// belongs to the level being generated: chosen by <see cref="SelectTargetCount"/>, consumed by
    /// <see cref="PickPath"/> and <see cref="UpdateTargetRepeatBlocks"/>, cleared by <see cref="Reset"/>.
    /// </summary>
    public class CountedPaths
    {
        public string name = "";
        public PathComponent[] paths = [];
        /// <summary>Bounds of the picks per level, upper excluded; <see cref="maxCount"/> of 0 or less is unlimited.</summary>
        public int minCount;
        public int maxCount;
        /// <summary>Bounds of the gap after a pick, upper excluded.</summary>
        public int minRepeatBlock;
        public int maxRepeatBlock;
        /// <summary>Bounds of the delay before the first pick, upper excluded.</summary>
        public int minStartBlock;
        public int maxStartBlock;
        public int targetCount;
        public int targetRepeatBlock;
        public int targetStartBlock;
        public int currentCount;
        /// <summary>Weight of this set against the other sets ready to give a piece.</summary>
        public float chance;

        public void SelectTargetCount()
        {
            targetCount = Rng.Range(minCount, maxCount);
            targetRepeatBlock = 0;
            targetStartBlock = Rng.Range(minStartBlock, maxStartBlock);
        }

        /// <summary>Whether <see cref="PickPath"/> would give a piece now.</summary>
        public bool CanPick =>
            paths.Length > 0 && targetStartBlock <= 0 && targetRepeatBlock <= 0 && !(maxCount > 0 && currentCount >= targetCount);

        public PathComponent? PickPath()
        {
            if (!CanPick) return null;
            if (maxCount > 0) currentCount++;
            targetRepeatBlock = Rng.Range(minRepeatBlock, maxRepeatBlock);
            return paths[Rng.Range(0, paths.Length)];
        }

        /// <summary>
        /// Counts down after a placement: the start delay always, the repeat gap only when the
        /// placed piece came from another set (or from no set).
        /// </summary>
        public void UpdateTargetRepeatBlocks(int thisPathIndex, int lastPickedPathIndex)
        {
            if (thisPathIndex != lastPickedPathIndex) targetRepeatBlock--;
            targetStartBlock--;
        }

        public void Reset()
        {
            currentCount = 0;
            targetCount = 0;
        }
    }
}
