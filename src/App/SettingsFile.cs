/*
 * Loads and saves the player's settings as JSON, turning faults in the content into warnings and
 * defaults. Read parses the text and passes the root object to a Reader, which checks it key by
 * key and remembers whether anything was wrong. That result ends up in _keepBeforeWriting, the one
 * piece of state Read and Write share, so the same instance must do both for a faulty file to be
 * kept. Write builds the whole document again from StoredSettings. A setting's key therefore
 * appears in three places that must agree: ToJson, the list given to Known, and the line that
 * reads it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using TableFlick.Engine.Desktop;
using TableFlick.Engine.Diagnostics;
using TableFlick.Game.Adverts;

namespace TableFlick.App;

/// <summary>
/// The settings file, JSON in the user's config folder. Reading never fails: a damaged file, an unknown key or a value out of
/// range is logged once and its default used. The file is only written when the player changes something, and a file that
/// read with faults is first moved aside, so nothing the player wrote by hand is lost.
/// </summary>
public sealed class SettingsFile(string path, Log log)
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    /// <summary>
    /// Comments and trailing commas are accepted when reading, and neither counts as a fault.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Set when the content was damaged or had a faulty key, and cleared by Write once the old file
    /// is out of the way.
    /// </summary>
    private bool _keepBeforeWriting;

    /// <summary>
    /// This property hides System.IO.Path inside the class, which is why Write spells out the full
    /// name for GetDirectoryName.
    /// </summary>
    public string Path { get; } = path;

    /// <summary>The file's settings, defaults where it has none or a bad one.</summary>
    public StoredSettings Read()
    {
        string text;
        try
        {
            if (!File.Exists(Path))
            {
                // A missing file is the normal first launch: defaults, with no warning and nothing
                // to keep.
                return new StoredSettings();
            }

            text = File.ReadAllText(Path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file {Path} cannot be read ({error.Message}); using the defaults.");
            return new StoredSettings();
        }

        JsonObject root;
        try
        {
            // Valid JSON that is not an object, such as [] or null, gives null from the cast; the
            // throw sends it down the same path as a syntax error.
            root = JsonNode.Parse(text, documentOptions: Lenient) as JsonObject ?? throw new JsonException("it holds no object");
        }
        catch (JsonException error)
        {
            Damaged($"it is not a settings object ({error.Message})");
            return new StoredSettings();
        }

        var reader = new Reader(this);
        var settings = reader.Settings(root);
        // Or-ing keeps a mark left by an earlier Read, so a later clean read does not cancel the
        // pending move.
        _keepBeforeWriting |= reader.Faulty;
        return settings;
    }

    /// <summary>Writes <paramref name="settings"/> whole, through a temporary file; a faulty file read before is kept beside it.</summary>
    public void Write(StoredSettings settings)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // The old file is moved before anything new is written. If the move fails, the catch
            // below ends the save with the flag still set and the old file in place, and the next
            // Write tries again.
            if (_keepBeforeWriting && File.Exists(Path))
            {
                // UTC time to the second, without colons, which Windows does not allow in file
                // names. Two moves within one second share a name, and the later one replaces the
                // earlier.
                var kept = $"{Path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
                File.Move(Path, kept, overwrite: true);
                log.Info($"Settings file {Path} kept as {kept} before writing the new settings.");
            }

            _keepBeforeWriting = false;
            // The temporary file lies in the same folder, so the last step is a rename and not a
            // copy. If writing the text fails, a settings file still at Path is untouched; a
            // leftover .new file is simply overwritten by the next save.
            var temporary = Path + ".new";
            File.WriteAllText(temporary, ToJson(settings).ToJsonString(Indented));
            File.Move(temporary, Path, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Only the file is behind: nothing is thrown to the caller, whose settings in memory
            // stay as they are.
            log.Warning($"Settings file {Path} cannot be written ({error.Message}); the change lasts for this run.");
        }
    }

    private static JsonObject ToJson(StoredSettings settings)
    {
        var adverts = settings.Adverts;
        // Rounding as a double hides the float's tail: 0.7f widens to about 0.69999999 and is
        // written as 0.7.
        var root = new JsonObject
        {
            ["masterVolume"] = Math.Round(settings.MasterVolume, 3),
            ["muted"] = settings.Muted,
            ["fullscreen"] = settings.Fullscreen,
            ["devView"] = settings.DevView,
        };
        // With no placement the key is left out, and Reader.Settings turns the missing key back
        // into null.
        if (settings.Window is { } window)
        {
            root["window"] = new JsonObject
            {
                ["x"] = window.X,
                ["y"] = window.Y,
                ["width"] = window.Width,
                ["height"] = window.Height,
                ["monitor"] = window.Monitor,
            };
        }

        // A key added here must also go into the Known list in Reader.Adverts. Otherwise the next
        // read reports the program's own key as unknown and the next save moves the file aside as
        // damaged.
        root["adverts"] = new JsonObject
        {
            ["bannerId"] = adverts.BannerId,
            ["rectBannerId"] = adverts.RectBannerId,
            ["interstitialId"] = adverts.InterstitialId,
            ["videoInterstitialId"] = adverts.VideoInterstitialId,
            ["rewardedVideoId"] = adverts.RewardedVideoId,
            ["secondaryBannerPlacement"] = adverts.SecondaryBannerPlacement,
            ["secondaryBannerPlacement2"] = adverts.SecondaryBannerPlacement2,
            ["secondaryInterstitialPlacement"] = adverts.SecondaryInterstitialPlacement,
            ["secondaryRewardedPlacement"] = adverts.SecondaryRewardedPlacement,
            ["thirdNetworkGameId"] = adverts.ThirdNetworkGameId,
            ["first"] = Network(adverts.First),
            ["second"] = Network(adverts.Second),
            ["third"] = Network(adverts.Third),
            ["rewardedVideoSeconds"] = adverts.RewardedVideoSeconds,
            ["fillSeed"] = adverts.FillSeed,
            ["fullWindowQuietStartSeconds"] = adverts.FullWindowQuietStartSeconds,
            ["fullWindowGapSeconds"] = adverts.FullWindowGapSeconds,
            ["fullWindowAtPause"] = adverts.FullWindowAtPause,
        };
        return root;
    }

    private static JsonObject Network(AdNetworkBehaviour network) =>
        new() { ["loadSeconds"] = network.LoadSeconds, ["fillRate"] = network.FillRate };

    /// <summary>
    /// For content that cannot be used at all. Single bad keys go through Reader.Fault instead and
    /// reach the flag by way of Faulty.
    /// </summary>
    private void Damaged(string why)
    {
        _keepBeforeWriting = true;
        Warn($"{why}; using the defaults.");
    }

    private void Warn(string what) => log.Warning($"Settings file {Path}: {what}");

    /// <summary>Reads one object's keys, each against its range, noting every fault once.</summary>
    private sealed class Reader(SettingsFile file)
    {
        /// <summary>
        /// Turns true at the first fault and stays so for this Reader; Read makes a new one each
        /// time.
        /// </summary>
        public bool Faulty { get; private set; }

        public StoredSettings Settings(JsonObject root)
        {
            var defaults = new StoredSettings();
            // Checked apart from the reads below, so an unknown key is reported while the good
            // keys beside it still take effect.
            Known(root, "", "masterVolume", "muted", "fullscreen", "devView", "window", "adverts");
            return new StoredSettings
            {
                MasterVolume = Number(root, "masterVolume", 0f, 1f, defaults.MasterVolume),
                Muted = Flag(root, "muted", defaults.Muted),
                Fullscreen = Flag(root, "fullscreen", defaults.Fullscreen),
                DevView = Flag(root, "devView", defaults.DevView),
                Window = Object(root, "window") is { } window ? Window(window) : null,
                Adverts = Object(root, "adverts") is { } adverts ? Adverts(adverts) : defaults.Adverts,
            };
        }

        private WindowPlacement? Window(JsonObject window)
        {
            Known(window, "window.", "x", "y", "width", "height", "monitor");
            // The fallback 0 lies outside the allowed range, so it can only mean a missing or
            // refused size. A width of 100 is below 160, is logged, comes back as 0, and the whole
            // placement is dropped.
            var width = Whole(window, "width", 160, 16384, 0);
            var height = Whole(window, "height", 90, 16384, 0);
            if (width == 0 || height == 0)
            {
                return null;
            }

            // A missing or refused position becomes 0 and the size is still used. The final false
            // has no key in the file, so it is the same after every read.
            return new WindowPlacement(
                Whole(window, "x", -65536, 65536, 0), Whole(window, "y", -65536, 65536, 0), width, height, Text(window, "monitor", ""), false);
        }

        private AdvertSettings Adverts(JsonObject adverts)
        {
            // Supplies the fallback for each key, so a partly filled adverts object changes just
            // the values it names.
            var d = new AdvertSettings();
            Known(adverts, "adverts.", "bannerId", "rectBannerId", "interstitialId", "videoInterstitialId", "rewardedVideoId",
                "secondaryBannerPlacement", "secondaryBannerPlacement2", "secondaryInterstitialPlacement", "secondaryRewardedPlacement",
                "thirdNetworkGameId", "first", "second", "third", "rewardedVideoSeconds", "fillSeed",
                "fullWindowQuietStartSeconds", "fullWindowGapSeconds", "fullWindowAtPause");
            return d with
            {
                BannerId = Text(adverts, "bannerId", d.BannerId),
                RectBannerId = Text(adverts, "rectBannerId", d.RectBannerId),
                InterstitialId = Text(adverts, "interstitialId", d.InterstitialId),
                VideoInterstitialId = Text(adverts, "videoInterstitialId", d.VideoInterstitialId),
                RewardedVideoId = Text(adverts, "rewardedVideoId", d.RewardedVideoId),
                SecondaryBannerPlacement = Text(adverts, "secondaryBannerPlacement", d.SecondaryBannerPlacement),
                SecondaryBannerPlacement2 = Text(adverts, "secondaryBannerPlacement2", d.SecondaryBannerPlacement2),
                SecondaryInterstitialPlacement = Text(adverts, "secondaryInterstitialPlacement", d.SecondaryInterstitialPlacement),
                SecondaryRewardedPlacement = Text(adverts, "secondaryRewardedPlacement", d.SecondaryRewardedPlacement),
                ThirdNetworkGameId = Text(adverts, "thirdNetworkGameId", d.ThirdNetworkGameId),
                First = Network(adverts, "first", d.First),
                Second = Network(adverts, "second", d.Second),
                Third = Network(adverts, "third", d.Third),
                RewardedVideoSeconds = Number(adverts, "rewardedVideoSeconds", 0f, 120f, d.RewardedVideoSeconds),
                FillSeed = Whole(adverts, "fillSeed", int.MinValue, int.MaxValue, d.FillSeed),
                FullWindowQuietStartSeconds = Number(adverts, "fullWindowQuietStartSeconds", 0f, 3600f, d.FullWindowQuietStartSeconds),
                FullWindowGapSeconds = Number(adverts, "fullWindowGapSeconds", 0f, 3600f, d.FullWindowGapSeconds),
                FullWindowAtPause = Flag(adverts, "fullWindowAtPause", d.FullWindowAtPause),
            };
        }

        /// <summary>
        /// The two values fall back separately: a network with only fillRate set keeps the default
        /// loadSeconds.
        /// </summary>
        private AdNetworkBehaviour Network(JsonObject adverts, string key, AdNetworkBehaviour fallback)
        {
            if (Object(adverts, key) is not { } network)
            {
                return fallback;
            }

            Known(network, $"adverts.{key}.", "loadSeconds", "fillRate");
            return new AdNetworkBehaviour(
                Number(network, "loadSeconds", 0f, 60f, fallback.LoadSeconds), Number(network, "fillRate", 0f, 1f, fallback.FillRate));
        }

        private void Known(JsonObject node, string prefix, params string[] keys)
        {
            foreach (var (key, _) in node)
            {
                // The comparison is exact, including case, so "Muted" is reported as unknown and
                // "muted" keeps its default.
                if (Array.IndexOf(keys, key) < 0)
                {
                    Fault($"unknown key \"{prefix}{key}\" is ignored");
                }
            }
        }

        private JsonObject? Object(JsonObject node, string key)
        {
            // An explicit null is treated like a missing key and is not a fault; a number, text or
            // array here is one.
            if (!node.TryGetPropertyValue(key, out var value) || value is null)
            {
                return null;
            }

            if (value is JsonObject found)
            {
                return found;
            }

            Fault($"\"{key}\" is not an object; using its defaults");
            return null;
        }

        private float Number(JsonObject node, string key, float min, float max, float fallback)
        {
            if (Value(node, key) is not { } value)
            {
                return fallback;
            }

            // A value out of range is refused, not clamped: a masterVolume of 1.5 gives the
            // default, not 1. The check is made on the double, before it is narrowed to float.
            if (value is JsonValue { } scalar && scalar.GetValueKind() == JsonValueKind.Number && scalar.TryGetValue<double>(out var number) && number >= min && number <= max)
            {
                return (float)number;
            }

            // The invariant culture keeps the decimal point in the limits and the fallback, so the
            // log matches what the JSON must contain.
            Fault(string.Create(CultureInfo.InvariantCulture, $"\"{key}\" = {value.ToJsonString()} is not a number from {min} to {max}; using {fallback}"));
            return fallback;
        }

        private int Whole(JsonObject node, string key, int min, int max, int fallback)
        {
            if (Value(node, key) is not { } value)
            {
                return fallback;
            }

            // TryGetValue refuses fractions and numbers too large for an int, so 800.5 and
            // 3000000000 are faults even for fillSeed, whose range is every int.
            if (value is JsonValue { } scalar && scalar.GetValueKind() == JsonValueKind.Number && scalar.TryGetValue<int>(out var number) && number >= min && number <= max)
            {
                return number;
            }

            Fault(string.Create(CultureInfo.InvariantCulture, $"\"{key}\" = {value.ToJsonString()} is not a whole number from {min} to {max}; using {fallback}"));
            return fallback;
        }

        private bool Flag(JsonObject node, string key, bool fallback)
        {
            if (Value(node, key) is not { } value)
            {
                return fallback;
            }

            // Nothing is converted: 1 and the text "true" are both faults.
            switch (value.GetValueKind())
            {
                case JsonValueKind.True:
                    return true;
                case JsonValueKind.False:
                    return false;
                default:
                    Fault($"\"{key}\" = {value.ToJsonString()} is not true or false; using {(fallback ? "true" : "false")}");
                    return fallback;
            }
        }

        private string Text(JsonObject node, string key, string fallback)
        {
            if (Value(node, key) is not { } value)
            {
                return fallback;
            }

            // Numbers are not turned into text, so an id written without quotes is refused.
            if (value.GetValueKind() == JsonValueKind.String)
            {
                return value.GetValue<string>();
            }

            Fault($"\"{key}\" = {value.ToJsonString()} is not text; using \"{fallback}\"");
            return fallback;
        }

        /// <summary>
        /// A missing key and an explicit null both come back as null, which the callers answer with
        /// the fallback and no warning.
        /// </summary>
        private static JsonNode? Value(JsonObject node, string key) => node.TryGetPropertyValue(key, out var value) ? value : null;

        private void Fault(string what)
        {
            // Marking the reader and logging belong together: the mark is what makes the next
            // Write keep the player's file.
            Faulty = true;
            file.Warn($"{what}.");
        }
    }
}
