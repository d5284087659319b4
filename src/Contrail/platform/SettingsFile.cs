/*
 * Converts between the settings JSON and GameSettings. Load handles the file: it creates, refuses
 * or parses it, and ends with usable settings for each failure it catches. Read maps names to
 * properties through Reader, whose methods check one value each and fall back to a default, while
 * Serialize writes the same names back. A new setting therefore needs a line in both Read and
 * Serialize, spelled alike.
 */
using System.Text.Json;
using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// settings.json: read once at launch. A missing default file is created with every default, so the
/// player can see what there is to change. A file that is not valid JSON is reported in one log line
/// and the defaults are used (the file is left as it is, for the player to mend); a single value of the
/// wrong kind is reported by name and only that value falls back to its default. A setting named twice
/// makes the file as unusable as broken JSON (which of the two was meant is anyone's guess). A byte-order
/// mark, as many editors write, is fine.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    private const long MaxBytes = 1024 * 1024;

    /// <summary>Loads <paramref name="path"/>; creates it with the defaults when absent and <paramref name="createIfMissing"/>.</summary>
    public static GameSettings Load(string path, bool createIfMissing)
    {
        byte[]? bytes;
        try
        {
            // A null result is taken below to mean that the file does not exist, whereas a file
            // that can't be read arrives as an exception.
            bytes = AtomicFile.ReadBounded(path, MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {path} can't be read ({ex.Message}); using the defaults");
            return new GameSettings();
        }
        if (bytes is null)
        {
            var defaults = new GameSettings();
            if (createIfMissing)
            {
                // The result only decides whether the creation is logged; the defaults are
                // returned even if the write fails.
                if (AtomicFile.Write(path, Serialize(defaults))) Log.Info($"Settings file {path} created with the defaults");
            }
            else Log.Error($"Settings file {path} does not exist; using the defaults");
            return defaults;
        }
        JsonDocument doc;
        try
        {
            // More lenient than plain JSON about comments and trailing commas, since people edit
            // the file by hand. A repeated name or nesting deeper than 8 raises JsonException and
            // so ends in the defaults.
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8, AllowDuplicateProperties = false });
        }
        catch (JsonException ex)
        {
            // LineNumber counts from zero, hence the + 1; an unknown line is shown as 1. The
            // message is cut at its first full stop to keep the log entry short.
            Log.Error($"Settings file {path} is not valid JSON (line {(ex.LineNumber ?? 0) + 1}): {ex.Message.Split('.')[0]}; using the defaults");
            return new GameSettings();
        }
        using (doc)
        {
            // the reader checks the text inside strings only when one is read, which would throw mid-way
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
            {
                Log.Error($"Settings file {path} is not UTF-8 text; using the defaults");
                return new GameSettings();
            }
            // Looking up a property on a root that is an array, string or number would throw, so
            // such a file is turned away before Read.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Settings file {path} does not hold a JSON object; using the defaults");
                return new GameSettings();
            }
            var s = Read(doc.RootElement, path);
            Log.Info($"Settings from {path}: {s}");
            return s;
        }
    }

    /// <summary>
    /// Unlike Load, this uses the parser's default options and catches nothing: comments, trailing
    /// commas and broken JSON raise JsonException. The root must be an object.
    /// </summary>
    public static GameSettings Parse(string json, string origin = "settings")
    {
        using var doc = JsonDocument.Parse(json);
        return Read(doc.RootElement, origin);
    }

    /// <summary>
    /// The fresh GameSettings supplies the fallback for each value. Names must match exactly,
    /// including case, and names not asked for here are ignored without a log line.
    /// </summary>
    private static GameSettings Read(JsonElement root, string origin)
    {
        var d = new GameSettings();
        var r = new Reader(root, origin);
        return new GameSettings
        {
            MarketingSheetUrl = r.String("marketingSheetUrl", d.MarketingSheetUrl),
            VersionSheetUrl = r.String("versionSheetUrl", d.VersionSheetUrl),
            StorePageUrl = r.String("storePageUrl", d.StorePageUrl),
            DeveloperPageUrl = r.String("developerPageUrl", d.DeveloperPageUrl),
            LeaderboardId = r.String("leaderboardId", d.LeaderboardId),
            AchievementIds = r.Strings("achievementIds", d.AchievementIds, exactly: 5),
            AdAppKey = r.String("adAppKey", d.AdAppKey),
            AdBannerPlacement = r.String("adBannerPlacement", d.AdBannerPlacement),
            AdInterstitialPlacement = r.String("adInterstitialPlacement", d.AdInterstitialPlacement),
            AdRewardedPlacement = r.String("adRewardedPlacement", d.AdRewardedPlacement),
            AdBanner = r.Mode("adBanner", d.AdBanner),
            AdInterstitial = r.Mode("adInterstitial", d.AdInterstitial),
            AdRewarded = r.Mode("adRewarded", d.AdRewarded),
            AdLoadSeconds = r.Seconds("adLoadSeconds", d.AdLoadSeconds, 0f, 30f),
            RewardedVideoSeconds = r.Seconds("rewardedVideoSeconds", d.RewardedVideoSeconds, 0.5f, 120f),
            SignInSeconds = r.Seconds("signInSeconds", d.SignInSeconds, 0f, 30f),
            SignInFails = r.Bool("signInFails", d.SignInFails),
            InstalledApps = r.Strings("installedApps", d.InstalledApps, exactly: -1),
        };
    }

    /// <summary>
    /// Writes the names that Read looks up, so the output can be loaded again; a name changed on
    /// one side only would make the setting fall back to its default without a log line.
    /// </summary>
    public static byte[] Serialize(GameSettings s)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("marketingSheetUrl", s.MarketingSheetUrl);
            w.WriteString("versionSheetUrl", s.VersionSheetUrl);
            w.WriteString("storePageUrl", s.StorePageUrl);
            w.WriteString("developerPageUrl", s.DeveloperPageUrl);
            w.WriteString("leaderboardId", s.LeaderboardId);
            WriteList(w, "achievementIds", s.AchievementIds);
            w.WriteString("adAppKey", s.AdAppKey);
            w.WriteString("adBannerPlacement", s.AdBannerPlacement);
            w.WriteString("adInterstitialPlacement", s.AdInterstitialPlacement);
            w.WriteString("adRewardedPlacement", s.AdRewardedPlacement);
            w.WriteString("adBanner", ModeName(s.AdBanner));
            w.WriteString("adInterstitial", ModeName(s.AdInterstitial));
            w.WriteString("adRewarded", ModeName(s.AdRewarded));
            w.WriteNumber("adLoadSeconds", s.AdLoadSeconds);
            w.WriteNumber("rewardedVideoSeconds", s.RewardedVideoSeconds);
            w.WriteNumber("signInSeconds", s.SignInSeconds);
            w.WriteBoolean("signInFails", s.SignInFails);
            WriteList(w, "installedApps", s.InstalledApps);
            w.WriteEndObject();
        }
        // The writer buffers its output, so the closing newline can be added only after the block
        // above has disposed it and flushed the JSON.
        ms.Write("\n"u8);
        return ms.ToArray();
    }

    /// <summary>
    /// The reverse of Reader.Mode. A value other than the two named ones is written as "available".
    /// </summary>
    public static string ModeName(AdFormatMode m) => m switch
    {
        AdFormatMode.Unavailable => "unavailable",
        AdFormatMode.Failing => "failing",
        _ => "available",
    };

    private static void WriteList(Utf8JsonWriter w, string name, IReadOnlyList<string> values)
    {
        w.WriteStartArray(name);
        for (var i = 0; i < values.Count; i++) w.WriteStringValue(values[i]);
        w.WriteEndArray();
    }

    /// <summary>
    /// Reads single settings from one JSON object. A missing value gives the fallback silently,
    /// while an unusable one also logs the name, with origin telling where it came from.
    /// </summary>
    private readonly struct Reader(JsonElement root, string origin)
    {
        /// <summary>
        /// An explicit null counts as missing, so "adAppKey": null gives the default and logs
        /// nothing.
        /// </summary>
        private bool TryGet(string name, out JsonElement e) => root.TryGetProperty(name, out e) && e.ValueKind != JsonValueKind.Null;

        private void Wrong(string name, string expected) => Log.Error($"Settings ({origin}): \"{name}\" must be {expected}; using its default");

        /// <summary>
        /// Surrounding blanks are dropped. A blank string is still accepted and replaces the
        /// default with an empty one.
        /// </summary>
        public string String(string name, string fallback)
        {
            if (!TryGet(name, out var e)) return fallback;
            if (e.ValueKind == JsonValueKind.String) return e.GetString()!.Trim();
            Wrong(name, "a string");
            return fallback;
        }

        /// <summary>
        /// Only the JSON literals count; the quoted text "true" is reported and the fallback used.
        /// </summary>
        public bool Bool(string name, bool fallback)
        {
            if (!TryGet(name, out var e)) return fallback;
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            Wrong(name, "true or false");
            return fallback;
        }

        /// <summary>
        /// A wrong kind of value gives the fallback, but a number out of range is moved to the
        /// nearest limit: adLoadSeconds of 45 becomes 30, not the default.
        /// </summary>
        public float Seconds(string name, float fallback, float min, float max)
        {
            if (!TryGet(name, out var e)) return fallback;
            // The finite test catches a number too large for a float, such as 1e99, which can be
            // read as infinity.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
            {
                Wrong(name, "a number of seconds");
                return fallback;
            }
            if (v < min || v > max)
            {
                Log.Error($"Settings ({origin}): \"{name}\" must be between {min} and {max}; {Math.Clamp(v, min, max)} is used");
                v = Math.Clamp(v, min, max);
            }
            return v;
        }

        public AdFormatMode Mode(string name, AdFormatMode fallback)
        {
            if (!TryGet(name, out var e)) return fallback;
            // A value that is not a string becomes empty text, which matches none of the names and
            // ends in the same report as a misspelt one.
            var text = e.ValueKind == JsonValueKind.String ? e.GetString()!.Trim() : "";
            if (text.Equals("available", StringComparison.OrdinalIgnoreCase)) return AdFormatMode.Available;
            if (text.Equals("unavailable", StringComparison.OrdinalIgnoreCase)) return AdFormatMode.Unavailable;
            if (text.Equals("failing", StringComparison.OrdinalIgnoreCase)) return AdFormatMode.Failing;
            Wrong(name, "\"available\", \"unavailable\" or \"failing\"");
            return fallback;
        }

        /// <summary>
        /// Takes the list whole or not at all: one blank or non-string item discards the others and
        /// gives the fallback. A negative value for exactly allows any length, including an empty
        /// list.
        /// </summary>
        public IReadOnlyList<string> Strings(string name, IReadOnlyList<string> fallback, int exactly)
        {
            if (!TryGet(name, out var e)) return fallback;
            // The kind is tested first because asking for the length of something that is not an
            // array throws.
            var ok = e.ValueKind == JsonValueKind.Array && (exactly < 0 || e.GetArrayLength() == exactly);
            var list = new List<string>();
            if (ok)
            {
                foreach (var item in e.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                    {
                        ok = false;
                        break;
                    }
                    list.Add(item.GetString()!.Trim());
                }
            }
            if (ok) return list;
            Wrong(name, exactly < 0 ? "a list of non-empty strings" : $"a list of {exactly} non-empty strings");
            return fallback;
        }
    }
}
