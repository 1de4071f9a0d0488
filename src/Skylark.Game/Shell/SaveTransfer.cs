using System.Collections;
using System.Text;
using System.Text.Json;
using Skylark.Engine.Core;
using Skylark.Engine.Net;
using Skylark.Engine.Storage;

namespace Skylark.Game.Shell;

/// <summary>
/// The one-off move of the earlier version's progress. At launch the earlier version's six progress texts and
/// device id are copied out of its settings file, sent as they are to the maker's data-transfer endpoint (where
/// the new app, Wingrove, picks them up), the player is told how that went, and the per-level progress is
/// imported into this version's level keys. The texts are encoded the earlier version's way: a binary
/// object-graph stream, Base64, an XOR with the transfer key, URL escaping.
/// </summary>
public static class SaveTransfer
{
    public const string KeyHasLoadedData = "HasLoadedData";
    public const string KeySuccessPopupsShown = "TotalPassStoreSaveMessagesShown";
    public const string KeyFailurePopupsShown = "TotalFailStoreSaveMessagesShown";
    public const string KeyDeviceId = "DeviceID";
    public const string KeyHighestUnlockedLevel = "HighestUnlockedLevel";
    public const string DataTransferPath = "/datatransfer.php";
    /// <summary>Build setting: scheme and host of the data-transfer endpoint (empty: nothing is sent).</summary>
    public const string SettingHost = "DataTransferHost";
    /// <summary>Build setting: the key of the XOR step.</summary>
    public const string SettingKey = "SaveTransferKey";
    public const int IterationLimit = 500;
    public const float RawCopyWaitSeconds = 3f;
    public const int LevelCount = 20;
    /// <summary>
    /// Longest text copied from the earlier version's settings (a real one is a few kilobytes). Stored with its
    /// non-ASCII characters as \uXXXX, seven texts of this length stay far below what the settings store reads back.
    /// </summary>
    public const int MaxImportedTextChars = 64 * 1024;

    public const string PopupTitle = "Update moved to a new game!";
    public const string SuccessPopup = "Due to high demand to bring back the old version we've reverted the update and released it as a separate game, [c][AA2222]all in-app purchases have been refunded![-][/c]\n\nYour [c][227722]saved progress has successfully been transferred[-][/c] to our cloud servers! Install and launch [c][AA2222]Wingrove[-][/c] to restore your progress and continue playing!";
    public const string AlreadyStoredPopup = "We moved the update for this game into a new app called [c][AA2222]Wingrove[-][/c] and your progress has already been transferred to our cloud ready for you to instantly continue playing from where you were!\n\nIt can be download at any time from the Play Store!";
    public const string ReminderPopup = "We moved the update for this game into a new app called [c][AA2222]Wingrove[-][/c] and your progress has already been transferred to our cloud ready for you to instantly continue playing from where you were!\n\nIt can be download at any time from the Play Store, however [c][AA2222]this reminder will not appear again![-][/c]";
    public const string FailurePopup = "Due to high demand to bring back the old version we've reverted the update and released it as a separate game, [c][AA2222]all in-app purchases have been refunded![-][/c]\n\nYour saved progress should be transferred to [c][AA2222]Wingrove[-][/c] however [c][AA2222]we can't connect to our cloud servers right now![-][/c] [c][DD6622]Check if your internet connection is working correctly[-][/c] otherwise our servers may be down!\n\nTap the [c][DD6622]transfer save[-][/c] button from the main menu to retry the transfer or launch this app again later and we'll retry the connection!";

    /// <summary>
    /// A popup for the player: title and message. The message popup screen listens here; until it exists the
    /// popup only goes to the log.
    /// </summary>
    public static event Action<string, string>? PopupShown;

    static SaveTransfer() => Runtime.RegisterStaticReset(() => PopupShown = null);

    /// <summary>The six progress texts in the order the form carries them, with their form fields.</summary>
    private static readonly (GameState.SaveDataKind Kind, string Field)[] FormFields =
    [
        (GameState.SaveDataKind.SavedData_Plane, "planedata"),
        (GameState.SaveDataKind.SavedData_Level, "leveldata"),
        (GameState.SaveDataKind.SavedData_Settings, "settingsdata"),
        (GameState.SaveDataKind.SavedData_Analytics, "analyticsdata"),
        (GameState.SaveDataKind.SavedData_IABInventory, "iabdata"),
        (GameState.SaveDataKind.SavedData_Coins, "coindata"),
    ];

    private static string Stored(GameState.SaveDataKind kind) => StoredSettings.GetString(kind.ToString());

    private static void ShowPopup(string message)
    {
        Log.Info($"Popup \"{PopupTitle}\": {message}");
        PopupShown?.Invoke(PopupTitle, message);
    }

    /// <summary>The launch step: copy the earlier version's texts if needed, then send, remind, or hide the transfer button.</summary>
    public static IEnumerator TransferSaveData(GameState state)
    {
        if (!state.HasLegacySaveData && StoredSettings.GetInt(LegacyPreferencesReader.KeyHasParsedRawPrefs) == 0)
        {
            var filters = Enum.GetValues<GameState.SaveDataKind>().Select(k => k.ToString()).Append(KeyDeviceId).ToList();
            var reader = LegacyPreferencesReader.Instance;
            if (reader == null)
            {
                reader = state.GameObject.AddComponent<LegacyPreferencesReader>();
                reader.PackageName = StoreLinks.BundleId;
            }
            reader.StartCoroutine(reader.ParsePlayerPrefs(filters, true));
            float waited = 0f;
            while (!reader.HasLoadedPlayerPrefs && waited < RawCopyWaitSeconds)
            {
                yield return null;
                waited += Time.UnscaledDeltaTime;
            }
            state.HasLegacySaveData = StoredSettings.HasKey(nameof(GameState.SaveDataKind.SavedData_Plane));
        }
        if (state.HasLegacySaveData)
        {
            state.TransferSuccessPopupsShown = StoredSettings.GetInt(KeySuccessPopupsShown);
            state.TransferFailurePopupsShown = StoredSettings.GetInt(KeyFailurePopupsShown);
            if (state.TransferSuccessPopupsShown <= 0) state.StartCoroutine(SendSaveData(state, forcePopup: false));
            else if (state.TransferSuccessPopupsShown == 1)
            {
                ShowPopup(ReminderPopup);
                state.TransferSuccessPopupsShown++;
                StoredSettings.SetInt(KeySuccessPopupsShown, state.TransferSuccessPopupsShown);
            }
        }
        else SaveTransferButton.Instance?.HideButton();
    }

    /// <summary>The form as it is posted: bundle id, an empty device id, the six texts as stored, the encoded earlier device id.</summary>
    public static WebForm BuildForm(string key)
    {
        var form = new WebForm();
        form.AddField("bundleid", StoreLinks.BundleId);
        form.AddField("deviceuid", EncodeForTransfer("", key));
        foreach (var (kind, field) in FormFields) form.AddField(field, Stored(kind));
        form.AddField("analyticsdeviceid", EncodeForTransfer(StoredSettings.GetString(KeyDeviceId), key));
        return form;
    }

    /// <summary>Sends the texts, tells the player the outcome (always, with <paramref name="forcePopup"/>), then imports the level progress.</summary>
    public static IEnumerator SendSaveData(GameState state, bool forcePopup)
    {
        string levelText = Stored(GameState.SaveDataKind.SavedData_Level);
        var form = BuildForm(state.TransferKey);
        string host = Runtime.Current.BuildSettings.Get(SettingHost).TrimEnd('/');
        string error, body = "";
        if (host.Length == 0)
        {
            error = "no data-transfer host is set in the build settings";
        }
        else
        {
            var request = WebRequest.Post(host + DataTransferPath, form);
            yield return request;
            error = request.Error;
            body = request.Text;
        }
        string response = "";
        if (error.Length != 0) Log.Warning("Save transfer failed: " + error);
        else if (!TryReadResponse(body, out response))
        {
            error = "the reply is not JSON";
            Log.Warning("Save transfer failed: the reply is not JSON: " + Shorten(body));
        }

        if (error.Length == 0 && response == "SAVE_SUCCESS")
        {
            ShowPopup(SuccessPopup);
            state.TransferSuccessPopupsShown++;
            SaveTransferButton.Instance?.HideButton();
        }
        else if (error.Length == 0 && response == "SAVE_ALREADY_EXISTS")
        {
            if (forcePopup) ShowPopup(AlreadyStoredPopup);
            else if (state.TransferSuccessPopupsShown <= 1)
            {
                ShowPopup(ReminderPopup);
                state.TransferSuccessPopupsShown++;
            }
            SaveTransferButton.Instance?.HideButton();
        }
        else
        {
            if (error.Length == 0) Log.Warning($"Save transfer failed: the server answered \"{response}\"");
            if (forcePopup) ShowPopup(FailurePopup);
            else if (state.TransferFailurePopupsShown <= 1)
            {
                ShowPopup(FailurePopup);
                state.TransferFailurePopupsShown++;
            }
        }
        StoredSettings.SetInt(KeySuccessPopupsShown, state.TransferSuccessPopupsShown);
        StoredSettings.SetInt(KeyFailurePopupsShown, state.TransferFailurePopupsShown);
        Log.Info($"Save transfer reply handled ({(error.Length != 0 ? "failed" : response)}); popups shown: {state.TransferSuccessPopupsShown} stored, {state.TransferFailurePopupsShown} failed");
        ImportLevelProgress(levelText, state.TransferKey);
    }

    /// <summary>The "response" member of a JSON reply (empty when missing); false when the reply is not JSON.</summary>
    internal static bool TryReadResponse(string body, out string response)
    {
        response = "";
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("response", out var r))
                response = r.ValueKind == JsonValueKind.String ? r.GetString()! : r.GetRawText();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string Shorten(string s) => s.Length <= 120 ? s : s.Substring(0, 120) + "…";

    /// <summary>
    /// Whether a text from the earlier version's settings is copied into the stored settings: one longer than
    /// <see cref="MaxImportedTextChars"/> is not (a cut one would decode to nothing), and the log says so.
    /// </summary>
    public static bool AcceptImportedText(string key, string value)
    {
        if (value.Length <= MaxImportedTextChars) return true;
        Log.Warning($"The earlier version's setting {key} holds {value.Length} characters, more than the {MaxImportedTextChars} a real one could; not copied");
        return false;
    }

    /// <summary>Imports the earlier version's level list once: unlocked level, ratings and attempts of levels 1 to 20.</summary>
    public static void ImportLevelProgress(string levelText, string key)
    {
        if (StoredSettings.HasKey(KeyHasLoadedData)) return;
        List<LegacyLevelRecord> records;
        try
        {
            records = DecodeTransferText(levelText, key, []);
        }
        catch (LegacyDataException e)
        {
            Log.Error("Load data serialization failed! Reason: " + e.Message);
            return;
        }
        if (StoredSettings.HasKey(KeyHighestUnlockedLevel) && StoredSettings.GetInt(KeyHighestUnlockedLevel, 1) >= records.Count) return;
        if (records.Count < LevelCount) return;
        int last = 0;
        for (int i = 0; i < LevelCount; i++) if (records[i].HasCompleted) last = i + 2;
        StoredSettings.SetInt(KeyHighestUnlockedLevel, Math.Clamp(last, 1, LevelCount));
        var random = Runtime.Current.Random;
        for (int n = 1; n <= LevelCount; n++)
        {
            var r = records[n - 1];
            long low = (long)r.StarsUnlocked * 25;
            int rating = low > 100 ? 100 : low + 24 < 0 ? 0 : Math.Clamp(random.Range((int)low, (int)low + 25), 0, 100);
            StoredSettings.SetInt("PilotRating_" + n, r.HasCompleted ? rating : -1);
            StoredSettings.SetInt("PilotAttempts_" + n, r.HasCompleted ? r.TotalAttempts : 0);
        }
        StoredSettings.SetInt(KeyHasLoadedData, 1);
        StoredSettings.Save();
    }

    /// <summary>Encodes a text the earlier version's way: its object stream in the whole 256-byte-based buffer, Base64, XOR, URL escaping.</summary>
    public static string EncodeForTransfer(string text, string key)
    {
        string base64 = Convert.ToBase64String(NrbfText.WriteWithStorage(text ?? ""));
        return UrlEscape.Escape(Xor(base64, key));
    }

    /// <summary>
    /// Decodes a level list encoded the earlier version's way; <paramref name="defaultValue"/> when the text decodes to nothing.
    /// Throws <see cref="LegacyDataException"/> when it is not Base64 or not a list of level records.
    /// </summary>
    public static List<LegacyLevelRecord> DecodeTransferText(string loadedRawData, string key, List<LegacyLevelRecord> defaultValue)
    {
        string text = Xor(UrlEscape.Unescape(loadedRawData), key);
        if (text.Length == 0) return defaultValue;
        if (text.Length > NrbfLevelList.MaxStreamBytes * 4 / 3 + 4) throw new LegacyDataException($"the level data is {text.Length} characters long, more than accepted");
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new LegacyDataException("the level data is not Base64: " + e.Message, e);
        }
        return NrbfLevelList.Read(bytes);
    }

    /// <summary>
    /// The XOR step, its own inverse: below <see cref="IterationLimit"/> code units every position, otherwise every
    /// (length / 500)-th one, each with the key's code unit at that position. An empty key leaves the text as it is.
    /// </summary>
    public static string Xor(string text, string key)
    {
        if (text.Length == 0 || key.Length == 0) return text;
        int length = text.Length;
        int stride = length < IterationLimit ? 1 : length / IterationLimit;
        int count = length / stride;
        var sb = new StringBuilder(text);
        for (int i = 0; i < count; i++)
        {
            int p = i * stride;
            sb[p] = (char)(sb[p] ^ key[p % key.Length]);
        }
        return sb.ToString();
    }
}
