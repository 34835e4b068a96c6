using Tikora.Design;

namespace Tikora.Tests.EndToEnd;

/// <summary>How a screenshot tells that the play page is up (after the start-up screen and its fade).</summary>
internal static class PlayPageLook
{
    /// <summary>
    /// The big play button, a disc in the theme's accent, fills more than 5 % of the window's bottom quarter (about
    /// 14 % in a 540×960 window); the start-up screen has nothing there, and the fading page is not yet the accent.
    /// </summary>
    public static bool IsShown(Screenshot shot) => shot.Share(Look.Accent, shot.Area(top: 0.75)) > 0.05;
}
