/*
 * Reads the stored coin total once, when the screen is created, and shows it. After that, dispatch
 * turns a tap on a named button into feedback, a wait and a scene load, while checkKeys lets
 * Escape load the menu at once, with neither feedback nor wait.
 */
using System.Globalization;
using TableFlick.Game.Frontend;
using TableFlick.Game.Persistence;

namespace TableFlick.Game.Shop;

/// <summary>The shop hub: the player's coins and the doors to the formation shop and the team shop. It sells nothing.</summary>
public sealed class ShopManager : MenuScreen
{
    /// <summary>
    /// Seconds between a door's feedback and its scene load, so the pulse and click can begin
    /// before the screen is replaced.
    /// </summary>
    private const float DoorDelay = 0.5f;
    private const float BackDelay = 1f;

    public SceneObject? playerMoney;
    public int availableMoney;

    public ShopManager()
        : base(9f)
    {
    }

    protected override void OnCreate()
    {
        // The total is kept in availableMoney even when there is no label to show it.
        availableMoney = StoredTotals.Read(Runtime.Preferences, PrefKeys.PlayerMoney);
        var label = playerMoney?.GetComponent<TextLabel>();
        if (label is not null)
        {
            label.Text = availableMoney.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override IEnumerator<Wait> dispatch(SceneObject tapped)
    {
        // A name matching no case ends the routine without feedback, wait or load.
        switch (tapped.Name)
        {
            case ButtonNames.ShopItem1:
                Feedback(tapped);
                yield return Wait.ForSeconds(DoorDelay);
                Runtime.Scenes.Load(SceneNames.ShopFormation);
                break;
            case ButtonNames.ShopItem2:
                Feedback(tapped);
                yield return Wait.ForSeconds(DoorDelay);
                Runtime.Scenes.Load(SceneNames.ShopTeam);
                break;
            case ButtonNames.Back:
                Feedback(tapped);
                yield return Wait.ForSeconds(BackDelay);
                Runtime.Scenes.Load(SceneNames.Menu);
                break;
        }
    }

    protected override void checkKeys()
    {
        if (Runtime.Input.KeyPressed(Key.Escape))
        {
            Runtime.Scenes.Load(SceneNames.Menu);
        }
    }

    // On this screen the pulse comes before the click.
    private void Feedback(SceneObject button)
    {
        pulse(button);
        playSfx(tapSfx);
    }
}
