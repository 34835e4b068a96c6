using System.Reflection;

namespace Tikora.ReferenceService;

/// <summary>
/// The menu promotion pictures under "/imgs/_menupromos/": one stored there by a test or a developer, else the
/// service's own promo1.png (16 × 8) and promo2.png (12 × 12), where pixel (x, y) of promo k is
/// ((16x + 40k) mod 256, 20y mod 256, 255 − 8(x + y), 255 − 10y), so a flipped, shifted or mixed-up channel shows.
/// </summary>
internal static class PromoRoutes
{
    internal const string Prefix = "/imgs/_menupromos/";

    internal static void Map(WebApplication app)
    {
        app.MapGet(Prefix + "{name}", (string name, ServiceStore store) =>
        {
            if (store.GetContent(Prefix + name) is var (type, bytes))
            {
                return Results.Bytes(bytes, type);
            }
            return OwnPicture(name) is { } picture ? Results.Bytes(picture, "image/png") : Results.NotFound();
        });
    }

    private static byte[]? OwnPicture(string name)
    {
        if (name is not ("promo1.png" or "promo2.png"))
        {
            return null;
        }
        using Stream stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Promos." + name)!;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
