/*
 * Stores two boolean flags in Preferences as 0 or 1 and mirrors the last value read or written in
 * a per-runtime field.
 */
using Deadstack.Engine;

namespace Deadstack.Game.Ads;

/// <summary>The two consent flags the ad network is started with, kept in the preference store.</summary>
public static class MarqueeHelpers
{
    public const string GDPRApplicableKey = "MarqueeIsGDPRApplicable";
    public const string AdConsentKey = "MarqueeAdConsent";

    static bool isGDPRApplicable { get => gdprApplicable.Value; set => gdprApplicable.Value = value; }

    static bool m_adConsent { get => adConsent.Value; set => adConsent.Value = value; }

    static readonly PerRuntime<bool> gdprApplicable = new();
    static readonly PerRuntime<bool> adConsent = new(() => true);

    public static bool IsGDPRApplicable
    {
        // Goes to the store on each read and refreshes the mirror from it, so a stale mirror is
        // never returned.
        get => isGDPRApplicable = Read(GDPRApplicableKey, false);
        set
        {
            Preferences.SetInt(GDPRApplicableKey, value ? 1 : 0);
            isGDPRApplicable = value;
        }
    }

    public static bool AdConsent
    {
        get => m_adConsent = Read(AdConsentKey, true);
        set
        {
            Preferences.SetInt(AdConsentKey, value ? 1 : 0);
            m_adConsent = value;
        }
    }

    /// <summary>
    /// HasKey separates a stored 0 from no entry: AdConsent gives false for the first and true for
    /// the second.
    /// </summary>
    static bool Read(string key, bool absent) => Preferences.HasKey(key) ? Preferences.GetInt(key) != 0 : absent;
}
