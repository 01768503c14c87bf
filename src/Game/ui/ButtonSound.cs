using Engine;
using Engine.Audio;
using Engine.UI;

namespace Vesk.UI;

/// <summary>
/// Clicks when the button on its object is pressed; added to every button by <see cref="UISounds"/>.
/// The press is heard rather than the release, since a released button often hides its own panel.
/// </summary>
public sealed class ButtonSound : Component, IPointerDownHandler
{
    public AudioSource? sound;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || GetComponent<Button>() is not { IsInteractable: true }) return;
        if (sound.Alive() && sound.IsActiveAndEnabled && sound.clip is { } clip) sound.PlayOneShot(clip);
    }
}
