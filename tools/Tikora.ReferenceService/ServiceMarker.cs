namespace Tikora.ReferenceService;

/// <summary>Names the service's assembly for an in-process host, which looks for its entry point there.</summary>
public sealed class ServiceMarker
{
    private ServiceMarker()
    {
    }
}
