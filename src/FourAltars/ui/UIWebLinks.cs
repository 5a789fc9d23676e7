/*
 * Keeps page addresses in process-wide mutable fields that start at fixed defaults, so a caller
 * can point them elsewhere and return to the defaults through Reset.
 */
namespace FourAltars.UI;

/// <summary>The web pages the menus open; set from the build's configuration.</summary>
public static class UIWebLinks
{
    public const string DEFAULT_PRIVACY_URL = "https://fouraltars.example.org/privacy";
    public const string DEFAULT_STORE_URL = "https://fouraltars.example.org/store";
    public const string DEFAULT_SOCIAL_URL = "https://fouraltars.example.org/community";
    public const string DEFAULT_VIDEO_URL = "https://fouraltars.example.org/videos";

    public static string PrivacyUrl = DEFAULT_PRIVACY_URL;
    public static string StoreUrl = DEFAULT_STORE_URL;
    public static string SocialUrl = DEFAULT_SOCIAL_URL;
    public static string VideoUrl = DEFAULT_VIDEO_URL;

    /// <summary>
    /// Overwrites whatever was assigned earlier; an address field added later needs its own line
    /// here, or it would keep its changed value.
    /// </summary>
    public static void Reset()
    {
        PrivacyUrl = DEFAULT_PRIVACY_URL;
        StoreUrl = DEFAULT_STORE_URL;
        SocialUrl = DEFAULT_SOCIAL_URL;
        VideoUrl = DEFAULT_VIDEO_URL;
    }
}
