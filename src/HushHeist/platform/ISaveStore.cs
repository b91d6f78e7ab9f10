namespace HushHeist.Platform;

/// <summary>
/// The persistent key-value store every saved quantity goes through. Each write is durable
/// when the call returns: the game has no save step, so a crash must never lose a write.
/// </summary>
public interface ISaveStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteAll();
}
