using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;

namespace TableFlick.Game.Frontend;

/// <summary>The online screen: host a match, join one, or go back. Both ways first pass the set-up screen for this player's side.</summary>
public sealed class OnlineController : MenuScreen
{
    private const float ActionDelay = 0.5f;

    public OnlineController()
        : base(9f)
    {
    }

    protected override void OnCreate()
    {
        Runtime.Clock.TimeScale = 1f;
        OnlineIntent.Choice = OnlineRoleChoice.None;
    }

    protected override IEnumerator<Wait> dispatch(SceneObject tapped)
    {
        switch (tapped.Name)
        {
            case ButtonNames.Host:
            case ButtonNames.Join:
                playSfx(tapSfx);
                pulse(tapped);
                OnlineIntent.Choice = tapped.Name == ButtonNames.Host ? OnlineRoleChoice.Host : OnlineRoleChoice.Join;
                // As the two-player button does: the set-up screen shows the plain match set-up, not the tournament's.
                Runtime.Preferences.WriteBatch(static writes =>
                {
                    writes.SetInt(PrefKeys.GameMode, 1);
                    writes.SetInt(PrefKeys.IsTournament, 0);
                });
                yield return Wait.ForSeconds(ActionDelay);
                Runtime.Scenes.Load(SceneNames.Config);
                break;
            case ButtonNames.Back:
                playSfx(tapSfx);
                pulse(tapped);
                yield return Wait.ForSeconds(ActionDelay);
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
}
