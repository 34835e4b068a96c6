namespace Tikora.ReferenceService;

/// <summary>Pictures under "/imgs/" and files under "/files/", served from what a test or a developer stored.</summary>
internal static class ContentRoutes
{
    internal static void Map(RouteGroupBuilder group, string prefix)
    {
        group.MapGet("/{**name}", (string name, ServiceStore store) =>
            store.GetContent(prefix + name) is var (type, bytes) ? Results.Bytes(bytes, type) : Results.NotFound());
    }
}
