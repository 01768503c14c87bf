using Engine;
using Engine.UI;
using Input = Engine.Input.Input;

namespace Vesk.Helpers;

public static partial class HelperFunctions
{
    /// <summary>Whether the first finger on the screen is over a UI element; false with no finger down.</summary>
    public static bool IsPointerOverSceneObjectMultiPlatform(EventSystem eventSystem)
    {
        if (Input.TouchCount == 0) return false;
        return eventSystem.IsPointerOverGameObject(Input.GetTouch(0).FingerId);
    }

    /// <summary>Sets the graphic's alpha and keeps its red, green and blue.</summary>
    public static void SetAlpha(Graphic graphic, float alpha)
    {
        if (!graphic.Alive()) return;
        graphic.color = graphic.color with { A = alpha };
    }
}
