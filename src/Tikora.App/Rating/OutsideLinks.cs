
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

    /// <summary>The app's package id, as the store knows it.</summary>
    public string PackageId { get; init; } = "com.corventa.tikora";

    /// <summary>The store's details page, up to the package id.</summary>
    public string StoreDetailsPrefix { get; init; } = "https://play.google.com/store/apps/details?id=";

    /// <summary>The store's page listing the maker's apps.</summary>
    public string StoreDeveloperPage { get; init; } = "https://play.google.com/store/apps/developer?id=Corventa";

    /// <summary>The maker's web site, without a closing "/".</summary>
    public string MakerSite { get; init; } = "https://www.corventa.com";

    /// <summary>Where support mail goes.</summary>
    public string SupportAddress { get; init; } = "support@corventa.com";

    /// <summary>The video site's channel address, up to the channel name.</summary>
    public string VideoChannelPrefix { get; init; } = "https://www.youtube.com/@";

    /// <summary>The photo site's profile address, up to the profile name.</summary>
    public string PhotoProfilePrefix { get; init; } = "https://www.instagram.com/";

    /// <summary>The app's own listing on the store.</summary>
    public string StoreListing => StoreDetailsPrefix + PackageId;
}
