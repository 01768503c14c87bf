using Engine;
using Engine.UI;
using Vesk.Shop;

namespace Vesk.UI;

/// <summary>
/// The buttons beside the main menu: the shop, and a sound switch for the same "muted" setting the
/// settings panel holds, so either shows what the other set.
/// </summary>
[ContentType]
public sealed class MenuButtons : VeskBehaviour
{
    public const string SoundOnText = "SOUND ON";
    public const string SoundOffText = "SOUND OFF";

    public SceneObject? buttons;
    public Button? shopButton;
    public Button? muteButton;
    public Text? muteLabel;
    public ShopPanel? shop;

    protected override void Start()
    {
        if (shopButton.Alive()) shopButton.onClick.AddListener(OpenShop);
        if (muteButton.Alive()) muteButton.onClick.AddListener(ToggleMute);
        ShowMute();
    }

    protected override void OnLevelInitialized()
    {
        if (buttons.Alive()) buttons.SetActive(true);
        ShowMute();
    }

    protected override void OnLevelStarted()
    {
        if (buttons.Alive()) buttons.SetActive(false);
        if (shop.Alive()) shop.Close();
    }

    void OpenShop()
    {
        if (shop.Alive()) shop.Open();
    }

    void ToggleMute()
    {
        PlayerSettings.Muted = !PlayerSettings.Muted;
        ShowMute();
    }

    void ShowMute()
    {
        if (muteLabel.Alive()) muteLabel.text = PlayerSettings.Muted ? SoundOffText : SoundOnText;
    }
}
