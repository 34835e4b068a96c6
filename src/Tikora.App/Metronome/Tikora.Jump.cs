
namespace Tikora.Metronome;

/// <summary>The transport's jump to another segment of the playing program.</summary>
public sealed partial class Tikora
{
    /// <summary>
    /// Main thread: while a program plays, goes on at segment <paramref name="index"/> (wrapping round the program)
    /// from its first pass, at the current audio time, as the program itself moves from one segment to the next.
    /// </summary>
    public void JumpToSegment(int index)
    {
        int n = _chain.Rows.Count;
        if (Mt != 2 || !isPlaying || n == 0)
        {
            return;
        }
        int target = ((index % n) + n) % n;
        AutID = target;
        TmpAid = target;
        CurLoop = 0;
        McurLoop = 0;
        _chain.MoveToCurAut(target);
        CalcValues();
        if (!isAutbar)
        {
            RestartTimer();
        }
    }
}
