namespace Tikora.ReferenceService;

/// <summary>The account service under "/cvauth/": nothing says what it does, so every operation answers a fixed success.</summary>
internal static class AccountRoutes
{
    internal static void Map(RouteGroupBuilder cvauth)
    {
        cvauth.MapPost("/{operation}", (string operation) => operation is "login" or "logout" or "vc" or "accdel"
            ? Envelope.Response("ok")
            : Envelope.Error(404, 404, $"no account operation \"{operation}\""));
    }
}
