using Engine;
using Engine.Audio;
using Engine.UI;

namespace Vesk.UI;

/// <summary>Gives every button under its object the click sound, those made later included when they are handed in.</summary>
[ContentType]
public sealed class UISounds : Component
{
    public AudioSource? click;

    protected override void Awake()
    {
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(includeInactive: true)) Attach(button);
    }

    public void Attach(Button? button)
    {
        if (!button.Alive() || !click.Alive() || click.clip is null || button.GetComponent<ButtonSound>() is not null) return;
        button.SceneObject.AddComponent<ButtonSound>().sound = click;
    }
}
