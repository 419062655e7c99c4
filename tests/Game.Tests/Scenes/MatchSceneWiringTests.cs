/*
 * Starts a match in the real scene through MatchHarness and inspects the objects it built: filled
 * fields, component counts, creation order, captions and selection circles. The tables
 * SceneSetFields and Components drive the broad checks, with All gathering components by runtime
 * type from the scene's object list and Single insisting on exactly one. The narrower tests read
 * the manager's public fields directly. The displayed language comes from the static
 * pubR.language_option, which is shared between matches, so tests that change it affect whatever
 * runs while it is set.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using TableFlick.Engine.Rendering;
using TableFlick.Engine.Scenes;
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Opponent;
using TableFlick.Game.Squads;
using TableFlick.Game.Tests.Support;

namespace TableFlick.Game.Tests.Scenes;

/// <summary>The match scene gives every component the fields it expects, by their names.</summary>
public sealed class MatchSceneWiringTests
{
    /// <summary>
    /// Field names are plain strings resolved by reflection, so renaming a field compiles but then
    /// fails here as "no such field". A name shared by several types, such as selectionCircle,
    /// needs a row for each type, because a row checks one kind alone.
    /// </summary>
    private static readonly (Type Kind, string Field)[] SceneSetFields =
    [
        (typeof(GlobalGameManager), "eng_text"),
        (typeof(GlobalGameManager), "arab_text"),
        (typeof(GlobalGameManager), "p1TimeBar"),
        (typeof(GlobalGameManager), "p2TimeBar"),
        (typeof(GlobalGameManager), "goalPlane"),
        (typeof(GlobalGameManager), "startWistle"),
        (typeof(GlobalGameManager), "finishWistle"),
        (typeof(GlobalGameManager), "goalSfx"),
        (typeof(GlobalGameManager), "goalHappenedSfx"),
        (typeof(GlobalGameManager), "crowdChants"),
        (typeof(GlobalGameManager), "gameStatusPlane"),
        (typeof(GlobalGameManager), "continueTournamentBtn"),
        (typeof(GlobalGameManager), "statusTextureObject"),
        (typeof(GlobalGameManager), "statusTexture_arab"),
        (typeof(GlobalGameManager), "statusModes"),
        (typeof(GlobalGameManager), "statusModes_arab"),
        (typeof(GlobalGameManager), "timeText"),
        (typeof(GlobalGameManager), "playerGoalsText"),
        (typeof(GlobalGameManager), "opponentGoalsText"),
        (typeof(GlobalGameManager), "playerOneName"),
        (typeof(GlobalGameManager), "playerTwoName"),
        (typeof(BallManager), "ballHitPost"),
        (typeof(PauseManager), "pausePlane"),
        (typeof(PlayerAI), "availableFlags"),
        (typeof(OpponentAI), "availableFlags"),
        (typeof(playerController), "selectionCircle"),
        (typeof(playerColliderManager), "unitsBallHit"),
        (typeof(playerColliderManager), "unitsGeneralHit"),
        (typeof(OpponentUnitController), "selectionCircle"),
        (typeof(OpponentUnitController), "unitsBallHit"),
    ];

    /// <summary>
    /// Counts hold for a mode 0 match, where the ten playerController units exist even though the
    /// opponent is the CPU. Those ten and the five OpponentUnitController units account for the
    /// fifteen circles counted in the selection circle test.
    /// </summary>
    private static readonly (Type Kind, int Count)[] Components =
    [
        (typeof(GlobalGameManager), 1),
        (typeof(BallManager), 1),
        (typeof(PauseManager), 1),
        (typeof(PlayerAI), 1),
        (typeof(OpponentAI), 1),
        (typeof(mouseFollow), 1),
        (typeof(pubR), 1),
        (typeof(playerController), 10),
        (typeof(playerColliderManager), 10),
        (typeof(OpponentUnitController), 5),
    ];

    /// <summary>
    /// Gaps are collected instead of asserted one by one, so a single run reports the whole list of
    /// unassigned fields.
    /// </summary>
    [Fact]
    public void Every_scene_set_field_is_assigned_on_every_component_of_its_kind()
    {
        using var match = MatchHarness.Start(mode: 0);

        var missing = new List<string>();
        foreach (var (kind, field) in SceneSetFields)
        {
            // With these flags GetField finds public instance fields and returns null for a
            // property, a private field or a static one, so changing a field into a property also
            // breaks its row.
            var info = kind.GetField(field, BindingFlags.Public | BindingFlags.Instance);
            var components = All(match, kind);
            // Zero components has to be reported explicitly: the loop below would have nothing to
            // visit and the row would pass without checking anything.
            if (info is null || components.Count == 0)
            {
                missing.Add($"{kind.Name}.{field}: {(info is null ? "no such field" : "no such component")}");
                continue;
            }

            foreach (var component in components)
            {
                var value = info.GetValue(component);
                // Arrays implement IList, so an array field must have at least one element and no
                // null among them. An availableFlags array with 21 slots and one left null is
                // reported just like a field that is null itself.
                if (value is null || (value is IList list && (list.Count == 0 || list.Cast<object?>().Any(static item => item is null))))
                {
                    missing.Add($"{kind.Name}.{field} on \"{((Component)component).SceneObject.Name}\"");
                }
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void The_scene_holds_the_components_of_a_match()
    {
        using var match = MatchHarness.Start(mode: 0);

        // Both sides become text such as "playerController × 10" in table order, so a mismatch
        // names the kind as well as the two counts.
        Assert.Equal(Components.Select(static c => $"{c.Kind.Name} × {c.Count}"), Components.Select(c => $"{c.Kind.Name} × {All(match, c.Kind).Count}"));
    }

    [Fact]
    public void Match_manager_is_the_first_component_created()
    {
        using var match = MatchHarness.Start(mode: 0);

        // Objects without components are skipped, then the manager must sit at index 0 of the
        // first object that has some. The AudioSource looked up below is on that same object, so
        // it has to come after the manager in the component list.
        var first = match.Runtime.Objects.First(o => o.Components.Count > 0);
        Assert.IsType<GlobalGameManager>(first.Components[0]);
        Assert.NotNull(first.GetComponent<TableFlick.Engine.Audio.AudioSource>());
    }

    [Fact]
    public void Result_pictures_are_five_english_and_five_arabic_and_flags_cover_every_team()
    {
        using var match = MatchHarness.Start(mode: 0);
        var manager = match.Manager;

        Assert.Equal(5, manager.statusModes.Length);
        Assert.Equal(5, manager.statusModes_arab.Length);
        // Five and five make ten distinct pictures only if none is repeated within a list or
        // shared between the languages; one reused picture would bring the count down to nine.
        Assert.Equal(10, manager.statusModes.Concat(manager.statusModes_arab).Distinct().Count());
        Assert.Equal(21, Single<PlayerAI>(match).availableFlags.Length);
        Assert.Equal(21, Single<OpponentAI>(match).availableFlags.Length);
        Assert.True(manager.crowdChants.Length >= 3);
    }

    [Fact]
    public void Every_unit_has_a_selection_circle_of_its_own_that_follows_it()
    {
        using var match = MatchHarness.Start(mode: 0);

        var circles = new List<SceneObject>();
        foreach (var controller in All(match, typeof(playerController)).Cast<playerController>())
        {
            circles.Add(controller.selectionCircle!);
            // Parenting is what makes the circle follow: a child transform moves with its parent,
            // so it is enough to check that the parent is the unit's own object.
            Assert.Equal(controller.SceneObject, controller.selectionCircle!.Transform.Parent!.SceneObject);
        }

        foreach (var controller in All(match, typeof(OpponentUnitController)).Cast<OpponentUnitController>())
        {
            circles.Add(controller.selectionCircle!);
            Assert.Equal(controller.SceneObject, controller.selectionCircle!.Transform.Parent!.SceneObject);
        }

        // Ten player units and five opponent units give fifteen. Two units pointing at the same
        // circle would leave fourteen.
        Assert.Equal(15, circles.Distinct().Count());
        Assert.All(circles, c => Assert.Equal(Shape.Ring, c.GetComponent<ShapeRenderer>()!.Shape));
        // A larger Z lies further back, and -0.5 is the depth at which the physics tests place
        // their discs, so a circle at or in front of that depth fails.
        Assert.All(circles, c => Assert.True(c.Transform.Position.Z > -0.5f, "behind the disc"));
    }

    [Fact]
    public void Time_bars_stand_at_unit_scale_and_text_lists_hold_labels_or_pictures()
    {
        using var match = MatchHarness.Start(mode: 0);
        var manager = match.Manager;

        // Side 1's bar has drained for the load frame already; side 2's is held full.
        Assert.InRange(manager.p1TimeBar!.Transform.LocalScale.X, 0.99f, 1f);
        Assert.Equal(Vector3.One, manager.p2TimeBar!.Transform.LocalScale);
        // The bar's own X scale is at most 1, so a world scale above 5 can only come from its
        // ancestors. That leaves the local scale free to act as a plain fraction from 0 to 1.
        Assert.True(manager.p1TimeBar.Transform.LossyScale.X > 5f, "the frame above the bar gives it its length");
        // The lists mix text labels with the status pictures, so the check asks for the general
        // Renderer instead of TextLabel. The two Contains checks below confirm that the status
        // pictures are switched together with their language's texts.
        Assert.All(manager.eng_text.Concat(manager.arab_text), o => Assert.NotNull(o.GetComponent<Renderer>()));
        Assert.Contains(manager.statusTextureObject, manager.eng_text);
        Assert.Contains(manager.statusTexture_arab, manager.arab_text);
    }

    /// <summary>
    /// Positions matter here because one of elements 1 and 2 is hidden according to the mode;
    /// swapping them would caption the CPU as a second player and the other way round.
    /// </summary>
    [Fact]
    public void Arabic_list_puts_the_cpu_caption_at_element_1_and_the_second_player_at_element_2()
    {
        using var match = MatchHarness.Start(mode: 0);
        var arabic = match.Manager.arab_text;

        Assert.Equal(MatchTexts.PlayerOneArabic, arabic[0].GetComponent<TextLabel>()!.Text);
        Assert.Equal(MatchTexts.CpuArabic, arabic[1].GetComponent<TextLabel>()!.Text);
        Assert.Equal(MatchTexts.PlayerTwoArabic, arabic[2].GetComponent<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData(0, MatchTexts.CpuArabic)]
    [InlineData(1, MatchTexts.PlayerTwoArabic)]
    public void In_arabic_the_second_side_is_captioned_by_mode(int mode, string caption)
    {
        // The language is set before the match starts, and two frames then run so that the visible
        // texts are read after the scene has updated with it.
        pubR.language_option = 1;
        using var match = MatchHarness.Start(mode: mode);
        match.RunFrames(2);

        // Elements 1 and 2 are the two rival captions. Filtering by visibility and then asserting
        // a single result proves that one is shown and the other hidden: element 1 in mode 0,
        // element 2 in mode 1.
        var shown = match.Manager.arab_text.Skip(1).Take(2).Where(o => o.ActiveInHierarchy).ToList();
        Assert.Equal(caption, Assert.Single(shown).GetComponent<TextLabel>()!.Text);
        Assert.All(match.Manager.eng_text, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void A_language_switch_mid_match_shows_the_other_texts_from_the_next_frame()
    {
        using var match = MatchHarness.Start(mode: 0);
        match.RunFrames(2);
        var manager = match.Manager;
        Assert.All(manager.eng_text, o => Assert.True(o.ActiveSelf));
        Assert.All(manager.arab_text, o => Assert.False(o.ActiveSelf));

        // The option is static and outlives this match, so it goes back to 0 even when an
        // assertion fails; otherwise later tests could start in Arabic.
        try
        {
            pubR.language_option = 1;
            match.RunFrames(1);
            Assert.All(manager.eng_text, o => Assert.False(o.ActiveSelf));
            // One Arabic text stays off because this is a mode 0 match: element 2, the second
            // player's caption, has no place against the CPU.
            Assert.Equal(manager.arab_text.Length - 1, manager.arab_text.Count(o => o.ActiveSelf));
            Assert.False(manager.arab_text[2].ActiveSelf);
        }
        finally
        {
            pubR.language_option = 0;
        }

        // The reset in the finally block doubles as the switch back to English, and one frame is
        // enough for it to show.
        match.RunFrames(1);
        Assert.All(manager.eng_text, o => Assert.True(o.ActiveSelf));
        Assert.All(manager.arab_text, o => Assert.False(o.ActiveSelf));
    }

    /// <summary>
    /// Walks objects and then their components in list order. IsInstanceOfType also accepts derived
    /// types, and a kind that is absent gives an empty list, not an error.
    /// </summary>
    private static List<object> All(MatchHarness match, Type kind)
    {
        var found = new List<object>();
        foreach (var sceneObject in match.Runtime.Objects)
        {
            foreach (var component in sceneObject.Components)
            {
                if (kind.IsInstanceOfType(component))
                {
                    found.Add(component);
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Fails on none as well as on several, so the cast receives the one component there is.
    /// </summary>
    private static T Single<T>(MatchHarness match) => (T)Assert.Single(All(match, typeof(T)));
}
