/*
 * Encrypts the table and stores it as Base64 text in the preferences; Coffer.PlayerPrefs does the
 * reverse on loading.
 */
using Deadstack.Engine;

namespace Deadstack.Game.Save;

/// <summary>A store kept as Base64 text under the preference key <see cref="Coffer.id"/>.</summary>
public sealed class CofferPlayerPrefs : Coffer
{
    internal CofferPlayerPrefs(string id) : base(CofferLocation.PlayerPreferences, id)
    {
    }

    public override void Save()
    {
        byte[] bytes = ToEncryptedBytes(hashtable);
        // No bytes means encryption failed and the listeners already know; returning here keeps
        // the previously stored text.
        if (bytes.Length == 0)
            return;
        Preferences.SetString(id, Convert.ToBase64String(bytes));
        Preferences.Save();
    }

    public override Task SaveAsync(Action<Coffer>? onComplete)
    {
        Save();
        CofferUtils.SafeInvoke(onComplete, this);
        return Task.CompletedTask;
    }
}
