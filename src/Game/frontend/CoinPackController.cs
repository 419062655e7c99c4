using TableFlick.Game.Persistence;

namespace TableFlick.Game.Frontend;

/// <summary>The coin-pack screen: nothing is sold here; its back button and the back key return to the main menu.</summary>
public sealed class CoinPackController : MenuScreen
{
    private const float ActionDelay = 0.5f;

    public CoinPackController()
        : base(9f)
    {
    }

    protected override void checkKeys()
    {
        if (Runtime.Input.KeyPressed(Key.Escape))
        {
            Runtime.Scenes.Load(SceneNames.Menu);
        }
    }

    protected override IEnumerator<Wait> dispatch(SceneObject tapped)
    {
        if (tapped.Name != ButtonNames.Back)
        {
            yield break;
        }

        playSfx(tapSfx);
        pulse(tapped);
        yield return Wait.ForSeconds(ActionDelay);
        Runtime.Scenes.Load(SceneNames.Menu);
    }
}
