
namespace Tikora.Shell;

/// <summary>What the stage view flashes.</summary>
public enum StageFlash
{
    Off,
    EveryBeat,
    DownbeatOnly,
}
