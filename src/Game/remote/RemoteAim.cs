using TableFlick.Game.Match;
using TableFlick.Game.Squads;

namespace TableFlick.Game.Remote;

/// <summary>
/// Plays the presses, drags and releases that peers sent for the remote sides to those sides' units, as this machine's
/// pointer would: a unit whose collider is off (gliding into formation) cannot be pressed, and the flick control's own
/// rules decide whether an aim shows and a release shoots.
/// </summary>
public sealed class RemoteAim : Component
{
    private const float PlayDepth = -0.5f;

    private playerController[] _units = [];

    protected override void OnCreate() => RemoteSides.CommandQueued += Wake;

    protected override void OnStart() => _units = Runtime.FindAllWith<playerController>();

    protected override void OnDestroyed() => RemoteSides.CommandQueued -= Wake;

    // Asleep while nothing is queued (always, in a match played on one machine); a queued command wakes it.
    protected override void OnUpdate()
    {
        Play(RemoteSides.SideOne);
        Play(RemoteSides.SideTwo);
        Sleep();
    }

    private void Play(RemoteSide? side)
    {
        if (side is null)
        {
            return;
        }

        while (side.TryTake(out var command))
        {
            var point = new Vector3(command.Point.X, command.Point.Y, PlayDepth);
            switch (command.Kind)
            {
                case RemoteCommandKind.Press:
                    Unit(side, side.PressedUnit)?.PeerCancel();
                    side.PressedUnit = 0;
                    var pressed = Unit(side, command.Unit);
                    if (pressed is not null && CanBePressed(pressed))
                    {
                        pressed.PeerPress(point);
                        side.PressedUnit = command.Unit;
                    }

                    break;
                case RemoteCommandKind.Aim:
                    Unit(side, side.PressedUnit)?.PeerDrag(point);
                    break;
                case RemoteCommandKind.Release:
                    var released = Unit(side, side.PressedUnit);
                    side.PressedUnit = 0;
                    if (released is not null)
                    {
                        var couldShoot = playerController.canShoot;
                        var late = released.AimIsStale;
                        released.PeerDrag(point);
                        released.PeerRelease();
                        if (couldShoot && !playerController.canShoot)
                        {
                            side.Shots++;
                            Runtime.Log.Info($"{side.Tag} shot from afar with unit {released.unitIndex} (shot {side.Shots}).");
                        }
                        else if (late)
                        {
                            TellLate(side, released.unitIndex);
                        }
                    }

                    break;
            }
        }
    }

    // A flick on its way when the turn ended (the final whistle, a goal) cannot shoot; said once a turn, however many come.
    private void TellLate(RemoteSide side, int unitIndex)
    {
        if (side.LateInTurn == GlobalGameManager.turnsOpened)
        {
            return;
        }

        side.LateInTurn = GlobalGameManager.turnsOpened;
        Runtime.Log.Info($"{side.Tag}'s flick with unit {unitIndex} came after its turn was over: no shot.");
    }

    private static bool CanBePressed(playerController unit) =>
        unit.SceneObject.ActiveInHierarchy && unit.SceneObject.GetComponent<DiscCollider>()?.Enabled != false;

    private playerController? Unit(RemoteSide side, int unitIndex)
    {
        if (unitIndex == 0)
        {
            return null;
        }

        for (var i = 0; i < _units.Length; i++)
        {
            var unit = _units[i];
            if (unit.unitIndex == unitIndex && unit.SceneObject.Tag == side.Tag && !unit.IsDestroyed)
            {
                return unit;
            }
        }

        return null;
    }
}
