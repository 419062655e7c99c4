/*
 * Draws the knockout bracket and hands its slots and buttons to a TournamentManager. Rows gives
 * the heights of the eight quarter-final slots, and each further round gets its heights by running
 * Pairs over the round before. Column, Champion and Connect must be given heights from that same
 * chain, or the lines miss the slots they join. X turns a column number into a position and
 * mirrors it for Arabic, so code that places things in the bracket should go through it.
 */
using TableFlick.Game.Content;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Tournament;

namespace TableFlick.Game.Scenes;

/// <summary>
/// The tournament bracket: four columns of flag slots (8, 4, 2, 1) joined by lines, the start and exit buttons and the prize.
/// Columns B to D start with their flags switched off; the controller fills them by stage. In Arabic the whole screen
/// reads from the right: the quarter-finals stand on the right, the buttons on the left.
/// </summary>
internal static class TournamentScene
{
    public const string Name = SceneNames.Tournament;

    private const float SlotSize = 1.55f;
    private const float FrameSize = 1.85f;
    private const float ChampionSize = 2.3f;
    private const float TopSlotY = 6f;
    /// <summary>
    /// Has to stay above FrameSize, or the frames of the first column overlap; 1.95 against 1.85
    /// leaves 0.1.
    /// </summary>
    private const float SlotSpacing = 1.95f;
    private const float LineThickness = 0.09f;
    /// <summary>
    /// A smaller depth is nearer the viewer: flags lie over frames, and frames over lines.
    /// </summary>
    private const float SlotDepth = -0.3f;
    private const float FrameDepth = -0.2f;
    private const float LineDepth = -0.1f;
    /// <summary>
    /// Column middles for reading from the left; X applies the direction, so use that instead of
    /// reading this array directly.
    /// </summary>
    private static readonly float[] ColumnX = [-14.6f, -8.6f, -2.6f, 3.4f];
    private static readonly Color LineColour = new(1f, 1f, 1f, 0.45f);

    public static void Build(Runtime runtime)
    {
        var kit = new MenuKit(runtime);
        kit.Stage();
        // The controller is attached before the slots exist; its slot, button and text fields are
        // filled at the end of Build.
        var controller = new TournamentManager
        {
            tapSfx = GameContent.Shared.Sounds.Clicks[0],
            availableFlags = GameContent.Shared.Flags,
        };
        kit.Make("TournamentManager").With(controller).With<AudioSource>().With<pubR>();

        // Over the bracket, a little off its middle, away from the advert banner strip in the top left corner.
        kit.Captions(null, -4.6f * MenuKit.ReadingSide, 9.1f, TournamentTexts.Title, TournamentTexts.TitleArabic, 1.7f, Color.FromHex(0xFFD23F));
        Headings(kit);

        var a = Column(kit, "LevelA", 0, Rows(8));
        var b = Column(kit, "LevelB", 1, Pairs(Rows(8)));
        var c = Column(kit, "LevelC", 2, Pairs(Pairs(Rows(8))));
        // Three rounds of pairing bring eight heights down to one, −0.825, the middle of the
        // bracket.
        var d = Champion(kit, Pairs(Pairs(Pairs(Rows(8))))[0]);
        Connect(kit, 0, Rows(8));
        Connect(kit, 1, Pairs(Rows(8)));
        Connect(kit, 2, Pairs(Pairs(Rows(8))));
        // The mark stands 2.1 outside the first slot, at −16.7, or at 16.7 in Arabic.
        kit.Captions(null, X(0) - (2.1f * MenuKit.ReadingSide), TopSlotY, TournamentTexts.You, TournamentTexts.YouArabic, 0.6f, Color.FromHex(0xFFD23F));

        var start = kit.Button(ButtonNames.BracketStart, 12.6f * MenuKit.ReadingSide, 0.4f, 8f, 2.4f, kit.Art.AccentButton);
        // The set-up of the stage labels the button and switches it on.
        start.Object.GetComponent<BoxCollider>()!.Enabled = false;
        // Both labels start empty and are also handed over one by one, because their text is set
        // later and differs by language.
        var startText = kit.EnglishText(kit.Make("BtnStartText").Under(start).At(0f, 0f, -0.05f).Label("", 1.2f));
        var startTextArabic = kit.ArabicText(kit.Make("BtnStartTextArabic").Under(start).At(0f, 0f, -0.05f).Label("", 1.2f));
        var exit = kit.Button(ButtonNames.BracketExit, 12.6f * MenuKit.ReadingSide, -3.2f, 8f, 2.2f, kit.Art.QuietButton, TournamentTexts.ExitTournament, TournamentTexts.ExitTournamentArabic, 1f);

        controller.LevelATeams = a;
        controller.LevelBTeams = b;
        controller.LevelCTeams = c;
        // There is just one champion slot, but it goes into an array so that all four levels have
        // the same shape.
        controller.LevelDTeams = [d];
        controller.btnStart = start;
        controller.btnStartText = startText;
        controller.btnStartTextArabic = startTextArabic;
        controller.btnExit = exit;
        controller.eng_text = kit.English;
        controller.arab_text = kit.Arabic;
    }

    private static void Headings(MenuKit kit)
    {
        var tint = Color.FromHex(0xCFE8D4);
        kit.Captions(null, X(0), 7.7f, TournamentTexts.QuarterFinals, TournamentTexts.QuarterFinalsArabic, 0.6f, tint);
        kit.Captions(null, X(1), 7.7f, TournamentTexts.SemiFinals, TournamentTexts.SemiFinalsArabic, 0.6f, tint);
        kit.Captions(null, X(2), 7.7f, TournamentTexts.Final, TournamentTexts.FinalArabic, 0.6f, tint);
        kit.Captions(null, X(3), 7.7f, TournamentTexts.Champion, TournamentTexts.ChampionArabic, 0.6f, tint);
    }

    /// <summary>
    /// Runs from the top down: 6, 4.05, 2.1 and so on to −7.65 for eight slots.
    /// </summary>
    private static float[] Rows(int count)
    {
        var rows = new float[count];
        for (var k = 0; k < count; k++)
        {
            rows[k] = TopSlotY - (k * SlotSpacing);
        }

        return rows;
    }

    /// <summary>Each slot of the next column sits halfway between the two it follows.</summary>
    private static float[] Pairs(float[] rows)
    {
        // Needs an even number of rows, as an odd last one would be dropped. The first pair, 6 and
        // 4.05, gives 5.025.
        var next = new float[rows.Length / 2];
        for (var k = 0; k < next.Length; k++)
        {
            next[k] = (rows[2 * k] + rows[(2 * k) + 1]) / 2f;
        }

        return next;
    }

    private static SceneObject?[] Column(MenuKit kit, string prefix, int column, float[] rows)
    {
        var slots = new SceneObject?[rows.Length];
        for (var k = 0; k < rows.Length; k++)
        {
            // The first slot of each column gets the player's frame, so the player's way runs
            // along the top of the bracket.
            var player = k == 0;
            var frame = player ? ShopArt.Shared.PlayerSlotFrame : ShopArt.Shared.SlotFrame;
            kit.Make($"{prefix}Frame{k}").At(X(column), rows[k], FrameDepth).Sized(FrameSize, FrameSize, 1f).Picture(frame);
            var slot = kit.Make($"{prefix}Team{k}").At(X(column), rows[k], SlotDepth).Sized(SlotSize, SlotSize, 1f).Picture(null);
            if (column > 0)
            {
                // Only the flag is switched off; the frame is an object of its own and stays
                // visible as an empty place.
                slot.Unseen();
            }

            slots[k] = slot;
        }

        return slots;
    }

    /// <summary>
    /// Made apart from Column because the slot is larger and has the trophy above it and the prize
    /// below, all placed relative to its height.
    /// </summary>
    private static SceneObject Champion(MenuKit kit, float y)
    {
        var x = X(3);
        kit.Make("LevelDFrame0").At(x, y, FrameDepth).Sized(ChampionSize + 0.4f, ChampionSize + 0.4f, 1f).Picture(ShopArt.Shared.PlayerSlotFrame);
        kit.Make("trophy").At(x, y + 2.6f, FrameDepth).Sized(2.2f, 2.2f, 1f).Picture(kit.Art.Trophy);
        kit.Captions(null, x, y - 2.2f, TournamentTexts.Prize, TournamentTexts.PrizeArabic, 0.55f, Color.FromHex(0xCFE8D4));
        kit.Make("prizeCoin").At(x - 1.35f, y - 3.2f, FrameDepth).Sized(0.9f, 0.9f, 1f).Picture(kit.Art.Coin);
        // This is only the text on the screen; changing it does not change any payout.
        kit.Make("prizeAmount").At(x + 0.45f, y - 3.2f, FrameDepth).Label("5000", 0.8f, Color.FromHex(0xFFD23F));
        return kit.Make("LevelDTeam0").At(x, y, SlotDepth).Sized(ChampionSize, ChampionSize, 1f).Picture(null).Unseen();
    }

    /// <summary>Lines from each pair of slots in <paramref name="column"/> to the slot of the next column that its winner takes.</summary>
    private static void Connect(MenuKit kit, int column, float[] rows)
    {
        var side = MenuKit.ReadingSide;
        // Lines start and end at the frames' edges, not their middles. From column 0 that is
        // −13.675 to −9.525, with the bend at −11.6; in Arabic the signs turn round.
        var from = X(column) + (side * FrameSize / 2f);
        // The last join ends at the champion's larger frame, which must match the size used in
        // Champion. Column may be 2 at most, since the next column is looked up as well.
        var to = X(column + 1) - (side * (column == 2 ? ChampionSize + 0.4f : FrameSize) / 2f);
        var middle = (from + to) / 2f;
        for (var k = 0; k < rows.Length / 2; k++)
        {
            var top = rows[2 * k];
            var bottom = rows[(2 * k) + 1];
            // Four strokes make one join: a stub from each slot, the upright between them, and one
            // stroke on from its middle. For 6 and 4.05 that last one lies at 5.025, the height
            // Pairs gives the next slot.
            Line(kit, from, top, middle, top);
            Line(kit, from, bottom, middle, bottom);
            Line(kit, middle, top, middle, bottom);
            Line(kit, middle, (top + bottom) / 2f, to, (top + bottom) / 2f);
        }
    }

    /// <summary>The middle of <paramref name="column"/> (0 for the quarter-finals) in the language's reading direction.</summary>
    private static float X(int column) => ColumnX[column] * MenuKit.ReadingSide;

    private static void Line(MenuKit kit, float x0, float y0, float x1, float y1)
    {
        // Works for level or upright lines only; a slanted one would come out as a filled box. The
        // zero side is raised to the thickness, so an upright of 1.95 becomes 0.09 by 1.95. The
        // absolute value is needed because in Arabic x1 is less than x0.
        var width = MathF.Max(MathF.Abs(x1 - x0), LineThickness);
        var height = MathF.Max(MathF.Abs(y1 - y0), LineThickness);
        kit.Make("bracketLine").At((x0 + x1) / 2f, (y0 + y1) / 2f, LineDepth).Sized(width, height, 1f).Picture(null, color: LineColour);
    }
}
