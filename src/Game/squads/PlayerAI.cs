/*
 * Sets up the human squads in two steps that share static fields. OnCreate reads each squad's
 * stored formation and flag, then collects, numbers and dresses its units; OnStart glides those
 * same arrays to their spots through changeFormation. The second squad takes part only in game
 * mode 1; in other modes its static fields keep whatever they held before.
 */
using System.Globalization;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Remote;

namespace TableFlick.Game.Squads;

/// <summary>Prepares the human squads: finds, names and dresses the units and glides them into formation.</summary>
public sealed class PlayerAI : Component
{
    public Texture[] availableFlags = [];
    public static SceneObject[] playerTeam = [];
    public static int playerFormation;
    public static int playerFlag;
    public static SceneObject[] player2Team = [];
    public static int player2Formation;
    public static int player2Flag;
    public bool canChangeFormation;

    // The match manager is created first, so the mode read here is this match's.
    protected override void OnCreate()
    {
        canChangeFormation = true;
        var prefs = Runtime.Preferences;
        playerFormation = MatchSetup.GetInt(prefs, PrefKeys.PlayerFormation);
        playerFlag = MatchSetup.GetInt(prefs, PrefKeys.PlayerFlag);
        playerTeam = Runtime.FindAllWithTag(Tags.Player);
        PrepareSquad(playerTeam, "PlayerUnit-", playerFlag);
        if (GlobalGameManager.gameMode != 1)
        {
            return;
        }

        player2Formation = MatchSetup.GetInt(prefs, PrefKeys.Player2Formation);
        player2Flag = MatchSetup.GetInt(prefs, PrefKeys.Player2Flag);
        player2Team = Runtime.FindAllWithTag(Tags.Player2);
        PrepareSquad(player2Team, "Player2Unit-", player2Flag);
    }

    protected override void OnStart()
    {
        StartRoutine(changeFormation(playerTeam, playerFormation, 1f, 1));
        if (GlobalGameManager.gameMode == 1)
        {
            // Direction -1 mirrors the squad: a spot at x = -15 becomes x = 15.
            StartRoutine(changeFormation(player2Team, player2Formation, 1f, -1));
        }

        // Clearing the flag after starting the routines cannot undo their result, as each yields
        // at least once before setting it.
        canChangeFormation = false;
    }

    /// <summary>Glides <paramref name="_team"/> into formation <paramref name="_formationIndex"/>, x multiplied by <paramref name="_dir"/>.</summary>
    public IEnumerator<Wait> changeFormation(SceneObject[] _team, int _formationIndex, float _speed, int _dir)
    {
        // Runs on the routine's first step, not at the call: only then are start positions
        // recorded and colliders switched off.
        var move = new FormationMove(_team, _formationIndex, _speed, _dir);
        // Progress grows by frame time times speed, so speed 1 takes about one second: four frames
        // of 0.25 s reach 1.
        do
        {
            move.Step(Runtime.Clock.DeltaTime);
            yield return Wait.NextFrame;
        }
        while (!move.Arrived);

        canChangeFormation = true;
        // Colliders return one frame after the final placement; a routine stopped earlier would
        // leave them off.
        move.Finish();
    }

    private void PrepareSquad(SceneObject[] team, string namePrefix, int flagIndex)
    {
        var flag = TeamFlags.Of(availableFlags, flagIndex, Runtime.Log);
        for (var i = 0; i < team.Length; i++)
        {
            var unit = team[i];
            // Array order decides both number and spot: index 0 becomes unit 1 but takes formation
            // column 0.
            unit.Name = namePrefix + (i + 1).ToString(CultureInfo.InvariantCulture);
            var controller = unit.GetComponent<playerController>();
            if (controller is not null)
            {
                controller.unitIndex = i + 1;
            }

            UnitDress.Wear(unit, flag);
        }
    }
}
