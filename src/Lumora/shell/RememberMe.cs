using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The remember-me record: user name, the password in protected form, and whether remember-me was on at the last
/// successful login, stored as "name,protected,1" (or "name,,0": with remember-me off the password is never read
/// back, so it is not kept at all). The key is the app's identifier followed by its version, so each version has
/// its own record.
/// </summary>
public sealed record RememberMeRecord(string UserName, string ProtectedPassword, bool Remember)
{
    public const string On = "1";
    public const string Off = "0";
    public const char Separator = ',';

    /// <summary>The settings key of the list of record keys this app has written (so old ones can be removed).</summary>
    public static string IndexKeyFor(string identifier) => identifier + ".remember-me-keys";

    /// <summary>The record's key: identifier immediately followed by version.</summary>
    public static string KeyFor(string identifier, string version) => identifier + version;

    /// <summary>The stored form.</summary>
    public string ToValue() => UserName + Separator + ProtectedPassword + Separator + (Remember ? On : Off);

    /// <summary>
    /// Reads a stored value; null when it has fewer than three parts. The flag and the protected password are
    /// the last two parts (neither holds a ","), so a user name with a "," in it still reads back whole.
    /// </summary>
    public static RememberMeRecord? Parse(string value)
    {
        int flagAt = value.LastIndexOf(Separator);
        if (flagAt < 0) return null;
        int passwordAt = value.LastIndexOf(Separator, flagAt - 1 < 0 ? 0 : flagAt - 1);
        if (passwordAt < 0 || passwordAt == flagAt) return null;
        return new RememberMeRecord(value[..passwordAt], value[(passwordAt + 1)..flagAt], value[(flagAt + 1)..] == On);
    }
}

/// <summary>The shell's side of the remember-me record: reading it into the login form, writing it after a login, the toggle.</summary>
public partial class UIManager
{
    public const string LogSavingData = "Saving Data : ";

    /// <summary>Scene data: the store the record lives in.</summary>
    public ISettingsStore settingsStore = new MemorySettingsStore();

    /// <summary>Scene data: protects the remembered password; null keeps no password.</summary>
    public SecretProtector? secretProtector;

    /// <summary>The key of this version's record.</summary>
    public string RememberMeKey => RememberMeRecord.KeyFor(Runtime.Services.App.Identifier, Runtime.Services.App.Version);

    partial void LoadUserRecord() => LoadUser();

    private LoginController? LoginFlow => FindRoot(MainCameraName)?.GetComponent<LoginController>();

    /// <summary>Reads the record into the login form's fields and the toggle; run once when the main scene starts.</summary>
    public void LoadUser()
    {
        var key = RememberMeKey;
        Debug.Log(key);
        var controller = LoginFlow;
        if (!settingsStore.HasKey(key))
        {
            SetRemember(false);
            // A new version starts without a record: the records of earlier versions go, nothing else of the store.
            RemoveEarlierRecords(key);
            return;
        }
        var record = RememberMeRecord.Parse(settingsStore.GetString(key));
        if (record is { Remember: true })
        {
            string password = "";
            if (record.ProtectedPassword.Length > 0)
            {
                password = secretProtector?.Unprotect(record.ProtectedPassword, key) ?? "";
                if (password.Length == 0) Debug.LogError("The remembered password could not be read back; it has to be typed again");
            }
            SetField(controller?.nameInput, record.UserName);
            SetField(controller?.passInput, password);
            SetRemember(true);
            return;
        }
        SetField(controller?.nameInput, "");
        SetField(controller?.passInput, "");
        SetRemember(false);
    }

    /// <summary>Writes the record from the login form; run after every successful login, with "1" or "0".</summary>
    public void SaveUser()
    {
        var key = RememberMeKey;
        var controller = LoginFlow;
        string name = controller?.nameInput?.Value ?? "";
        string protectedPassword = "";
        if (rememberMe)
        {
            string password = controller?.passInput?.Value ?? "";
            if (secretProtector != null) protectedPassword = secretProtector.Protect(password, key);
            else if (password.Length > 0) Debug.LogError("No key protects stored passwords here; only the user name is remembered");
        }
        var record = new RememberMeRecord(name, protectedPassword, rememberMe);
        Debug.Log(LogSavingData + name + RememberMeRecord.Separator + (rememberMe ? RememberMeRecord.On : RememberMeRecord.Off));
        settingsStore.SetString(key, record.ToValue());
        AddToIndex(key);
        settingsStore.Save();
    }

    /// <summary>The remember-me toggle's action: flips the flag and shows it on the toggle.</summary>
    public void RemeberToggle()
    {
        rememberMe = !rememberMe;
        rememberMeT?.SetIsOnWithoutNotify(rememberMe);
    }

    private void SetRemember(bool on)
    {
        rememberMe = on;
        rememberMeT?.SetIsOnWithoutNotify(on);
    }

    private static void SetField(InputField? field, string value)
    {
        if (field != null) field.Value = value;
    }

    private string IndexKey => RememberMeRecord.IndexKeyFor(Runtime.Services.App.Identifier);

    private void AddToIndex(string key)
    {
        var keys = ReadIndex();
        if (keys.Contains(key)) return;
        keys.Add(key);
        settingsStore.SetString(IndexKey, string.Join('\n', keys));
    }

    private List<string> ReadIndex() =>
        settingsStore.GetString(IndexKey).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    private void RemoveEarlierRecords(string currentKey)
    {
        var keys = ReadIndex();
        if (keys.Count == 0) return;
        foreach (var k in keys)
            if (k != currentKey) settingsStore.DeleteKey(k);
        settingsStore.DeleteKey(IndexKey);
        settingsStore.Save();
    }
}
