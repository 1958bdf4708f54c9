using System.Security.Cryptography;

namespace Corvex;

/// <summary>
/// A stable per-install id, sent at login where a phone would send its secure device id: 16 random hex digits
/// made once and kept in the data folder. A missing or malformed file gets a fresh id.
/// </summary>
public static class DeviceId
{
    public const string FileName = "device_id";

    public static string GetOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsWellFormed(stored)) return stored;
                Debug.LogError("Device id file " + path + " is malformed; a new id is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Device id could not be read: " + e.Message);
        }

        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        try
        {
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Device id could not be stored: " + e.Message);
        }
        return id;
    }

    internal static bool IsWellFormed(string id) =>
        id.Length == 16 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
