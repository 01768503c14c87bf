using Engine;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>A stored generator hook; every operation does nothing unless overridden.</summary>
public abstract class PathGeneratorExtension : Asset, IPathGeneratorExtension
{
    public virtual void OnPreLevelGeneration(SceneObject emptyLevel) { }
    public virtual void OnPostPathGeneration(PathComponent generatedPath) { }
    public virtual void OnPostLevelGeneration(PathData pathData) { }
    public virtual void Recalculate(PathData pathData) { }
}
