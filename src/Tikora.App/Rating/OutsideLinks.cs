
using Tikora.Corventa;

namespace Tikora.Rating;

/// <summary>
/// Every address the app opens outside itself, in one place: the store's listing and developer page, the maker's
/// web site and support mail, the video channel and the photo profile (their names are the settings page's).
/// </summary>
public sealed record OutsideLinks
{
    /// <summary>The maker's channel on the video site.</summary>
    public const string MakerChannel = "corventa";

    /// <summary>The maker's profile on the photo site.</summary>
    public const string MakerProfile = "corventa";

    /// <summary>The environment variable that replaces <see cref="StoreListing"/>.</summary>
    public const string StoreListingVariable = "TIKORA_GOOGLE_RATE_URL";

    /// <summary>The environment variable that replaces <see cref="StoreDeveloperPage"/>.</summary>
    public const string StoreDeveloperPageVariable = "TIKORA_GOOGLE_DEVPAGE_URL";

    /// <summary>The app's own listing on the store, where a high answer is taken.</summary>
    public string StoreListing { get; init; } = AppDefs.AppStore_Google_Rate;

    /// <summary>The store's page listing the maker's apps.</summary>
    public string StoreDeveloperPage { get; init; } = AppDefs.AppStore_Google_DevPage;

    /// <summary>The maker's web site, without a closing "/".</summary>
    public string MakerSite { get; init; } = "https://www.corventa.com";

    /// <summary>Where support mail goes.</summary>
    public string SupportAddress { get; init; } = "support@corventa.com";

    /// <summary>The video site's channel address, up to the channel name.</summary>
    public string VideoChannelPrefix { get; init; } = "https://www.youtube.com/@";

    /// <summary>The photo site's profile address, up to the profile name.</summary>
    public string PhotoProfilePrefix { get; init; } = "https://www.instagram.com/";

    /// <summary>The built-in addresses, each store address replaced where <paramref name="environment"/> (a variable's value by its name) gives one.</summary>
    public static OutsideLinks FromEnvironment(Func<string, string?> environment)
    {
        var links = new OutsideLinks();
        return links with
        {
            StoreListing = environment(StoreListingVariable) is { Length: > 0 } listing ? listing : links.StoreListing,
            StoreDeveloperPage = environment(StoreDeveloperPageVariable) is { Length: > 0 } page ? page : links.StoreDeveloperPage,
        };
    }
}
