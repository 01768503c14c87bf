using Engine;
using Engine.Input;
using Engine.UI;

namespace Vesk.UI;

/// <summary>A hint that names the controls of what the player last played with: its texts (the object's and its children's) follow the device.</summary>
[ContentType]
public sealed class ControlHint : Component
{
    public string pointerText = "";
    public string keyboardText = "";
    public string gamepadText = "";

    InputDevice? _shown;

    public string TextFor(InputDevice device) => device switch
    {
        InputDevice.Keyboard when keyboardText.Length > 0 => keyboardText,
        InputDevice.Gamepad when gamepadText.Length > 0 => gamepadText,
        _ => pointerText,
    };

    protected override void Update()
    {
        var device = Input.LastDevice;
        if (device == _shown || pointerText.Length == 0) return;
        _shown = device;
        string text = TextFor(device);
        foreach (var label in GetComponentsInChildren<Text>(includeInactive: true)) label.text = text;
    }
}
