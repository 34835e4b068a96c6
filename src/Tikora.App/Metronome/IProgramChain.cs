
namespace Tikora.Metronome;

/// <summary>The program as the transport plays it and its controls edit it: the rows in playing order and the chain strip. Main thread.</summary>
public interface IProgramChain
{
    /// <summary>The program's rows in playing order.</summary>
    IReadOnlyList<IChainRow> Rows { get; }

    /// <summary>The row being edited, if any.</summary>
    IChainRow? Selected { get; }

    /// <summary>Lights chain item <paramref name="index"/> and slides it to the strip's middle.</summary>
    void MoveToCurAut(int index);

    /// <summary>Keeps the playing row <paramref name="index"/> in view on the program editor.</summary>
    void ScrollPlay(int index);

    /// <summary>Redraws every row's length in the unit now chosen.</summary>
    void ShowLengths();

    /// <summary>A row swiped open for deletion closes.</summary>
    void CloseSwipedRow();

    /// <summary>The edit menu closes if it is open.</summary>
    void CloseEditMenu();
}
