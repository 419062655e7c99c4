namespace TableFlick.Engine.Desktop.Text;

/// <summary>A stretch of a line with one direction: characters [Start, Start + Length) of the line.</summary>
public readonly record struct DirectionalRun(int Start, int Length, bool RightToLeft);

/// <summary>
/// Splits one line into runs of one direction, listed in visual order (left to right on screen), so that each run
/// can be shaped on its own: Arabic joined right to left, with numbers and Latin words inside it kept left to right.
/// A small form of the Unicode bidirectional algorithm: one paragraph level, no explicit embeddings, no mirroring.
/// </summary>
public static class BidiRuns
{
    private enum CharClass
    {
        Left,
        Right,
        ArabicLetter,
        EuropeanNumber,
        ArabicNumber,
        Neutral,
    }

    public static bool IsRightToLeftText(string line) => ParagraphLevel(line) == 1;

    /// <summary>The runs of <paramref name="line"/> in visual order; appends to <paramref name="runs"/> after clearing it.</summary>
    public static void Split(string line, List<DirectionalRun> runs)
    {
        runs.Clear();
        if (line.Length == 0)
        {
            return;
        }

        var levels = ResolveLevels(line);
        var start = 0;
        for (var i = 1; i <= line.Length; i++)
        {
            if (i == line.Length || levels[i] != levels[start])
            {
                runs.Add(new DirectionalRun(start, i - start, (levels[start] & 1) == 1));
                start = i;
            }
        }

        ReorderVisually(runs, levels);
    }

    private static int[] ResolveLevels(string line)
    {
        var paragraph = ParagraphLevel(line);
        var classes = new CharClass[line.Length];
        for (var i = 0; i < line.Length; i++)
        {
            classes[i] = Classify(line[i]);
        }

        ResolveNumbers(classes, paragraph);
        ResolveNeutrals(classes, paragraph);
        var levels = new int[line.Length];
        for (var i = 0; i < line.Length; i++)
        {
            levels[i] = LevelOf(classes[i], paragraph);
        }

        return levels;
    }

    private static int ParagraphLevel(string line)
    {
        foreach (var c in line)
        {
            var type = Classify(c);
            if (type == CharClass.Left)
            {
                return 0;
            }

            if (type is CharClass.Right or CharClass.ArabicLetter)
            {
                return 1;
            }
        }

        return 0;
    }

    // Digits after Arabic letters are Arabic numbers; after Latin letters they read as Latin.
    private static void ResolveNumbers(CharClass[] classes, int paragraph)
    {
        var lastStrong = paragraph == 1 ? CharClass.Right : CharClass.Left;
        for (var i = 0; i < classes.Length; i++)
        {
            switch (classes[i])
            {
                case CharClass.Left or CharClass.Right or CharClass.ArabicLetter:
                    lastStrong = classes[i];
                    if (classes[i] == CharClass.ArabicLetter)
                    {
                        classes[i] = CharClass.Right;
                    }

                    break;
                case CharClass.EuropeanNumber when lastStrong == CharClass.ArabicLetter:
                    classes[i] = CharClass.ArabicNumber;
                    break;
                case CharClass.EuropeanNumber when lastStrong == CharClass.Left:
                    classes[i] = CharClass.Left;
                    break;
            }
        }
    }

    // A stretch of spaces and punctuation takes the direction of both sides when they agree, else the paragraph's.
    private static void ResolveNeutrals(CharClass[] classes, int paragraph)
    {
        var i = 0;
        while (i < classes.Length)
        {
            if (classes[i] != CharClass.Neutral)
            {
                i++;
                continue;
            }

            var end = i;
            while (end < classes.Length && classes[end] == CharClass.Neutral)
            {
                end++;
            }

            var before = i == 0 ? EmbeddingClass(paragraph) : StrongOf(classes[i - 1]);
            var after = end == classes.Length ? EmbeddingClass(paragraph) : StrongOf(classes[end]);
            var resolved = before == after ? before : EmbeddingClass(paragraph);
            for (var j = i; j < end; j++)
            {
                classes[j] = resolved;
            }

            i = end;
        }
    }

    private static CharClass EmbeddingClass(int paragraph) => paragraph == 1 ? CharClass.Right : CharClass.Left;

    private static CharClass StrongOf(CharClass type) =>
        type is CharClass.Right or CharClass.ArabicNumber or CharClass.EuropeanNumber ? CharClass.Right : CharClass.Left;

    private static int LevelOf(CharClass type, int paragraph) => (paragraph, type) switch
    {
        (0, CharClass.Right) => 1,
        (0, CharClass.ArabicNumber or CharClass.EuropeanNumber) => 2,
        (0, _) => 0,
        (_, CharClass.Right) => 1,
        _ => 2,
    };

    private static void ReorderVisually(List<DirectionalRun> runs, int[] levels)
    {
        var highest = 0;
        var lowestOdd = int.MaxValue;
        foreach (var run in runs)
        {
            var level = levels[run.Start];
            highest = Math.Max(highest, level);
            if ((level & 1) == 1)
            {
                lowestOdd = Math.Min(lowestOdd, level);
            }
        }

        for (var level = highest; level >= lowestOdd && level > 0; level--)
        {
            var i = 0;
            while (i < runs.Count)
            {
                if (levels[runs[i].Start] < level)
                {
                    i++;
                    continue;
                }

                var end = i;
                while (end < runs.Count && levels[runs[end].Start] >= level)
                {
                    end++;
                }

                runs.Reverse(i, end - i);
                i = end;
            }
        }
    }

    private static CharClass Classify(char c) => c switch
    {
        >= '0' and <= '9' => CharClass.EuropeanNumber,
        >= '\u0660' and <= '\u0669' => CharClass.ArabicNumber,
        >= '\u06F0' and <= '\u06F9' => CharClass.EuropeanNumber,
        >= '\u0590' and <= '\u05FF' => CharClass.Right,
        >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\u08A0' and <= '\u08FF' => CharClass.ArabicLetter,
        >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF' => CharClass.ArabicLetter,
        _ when char.IsLetter(c) => CharClass.Left,
        _ => CharClass.Neutral,
    };
}
