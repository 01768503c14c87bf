using Vesk;

namespace Herdline.Desktop.Rendering;

/// <summary>
/// The player's graphics settings as the renderer applies them: how far away runners stay jointed
/// before they turn into stand-ins (as a multiple of the distance the content sets), and whether
/// shadows are drawn.
/// </summary>
internal readonly record struct GraphicsChoice(float StandInDistance, bool Shadows)
{
    public static readonly GraphicsChoice Default = For(PlayerSettings.DefaultQuality, shadows: true);

    public static GraphicsChoice For(GraphicsQuality quality, bool shadows) => new(quality switch
    {
        GraphicsQuality.Low => 0.5f,
        GraphicsQuality.High => 2f,
        _ => 1f,
    }, shadows);

    /// <summary>The settings as stored now.</summary>
    public static GraphicsChoice FromSettings() => For(PlayerSettings.Quality, PlayerSettings.Shadows);
}
