namespace Tikora.ReferenceService;

/// <summary>
/// The account, boot and coin endpoints under "/cvauth/" and "/bc/": nothing says what they do, so each takes GET,
/// POST and PUT and answers a fixed success (no login, no coin ledger). "/bc/cl" is the cloud load, not here.
/// </summary>
internal static class EndpointRoutes
{
    private static readonly string[] s_methods = ["GET", "POST", "PUT"];
    private static readonly string[] s_accountOperations = ["login", "logout", "vc", "accdel"];
    private static readonly string[] s_bootAndCoinOperations = ["boot", "uinfo", "bi", "da", "cld", "lsc", "cwa"];

    internal static void Map(WebApplication app)
    {
        app.MapMethods("/cvauth/{operation}", s_methods, (string operation) => Array.IndexOf(s_accountOperations, operation) >= 0
            ? Envelope.Response("ok")
            : Envelope.Error(404, 404, $"no account operation \"{operation}\""));
        // Named one by one: a literal path wins over the web service's "/bc/{operation}".
        foreach (string operation in s_bootAndCoinOperations)
        {
            app.MapMethods("/bc/" + operation, s_methods, () => Envelope.Response("ok"));
        }
    }
}
