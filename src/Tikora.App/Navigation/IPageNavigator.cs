
namespace Tikora.Navigation;

/// <summary>The page showing, and the only way to show another: what every part that opens or checks a page gets. Main thread.</summary>
public interface IPageNavigator
{
    /// <summary>The page showing, one of <see cref="Pages"/>.</summary>
    byte PageID { get; }

    /// <summary>Makes <paramref name="page"/> the page showing; the back key then acts for it.</summary>
    void ShowPage(byte page);

    /// <summary>What the back key does on the page showing.</summary>
    void BackPage();
}
