using Tikora.Platform;
using Tikora.Platform.Input;
using Tikora.Scripts;

namespace Tikora.Design;

/// <summary>The desktop keys: Space presses the play button of the play page or the program editor.</summary>
public sealed class KeyboardShortcuts : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space) && MenuManager.inst.PageID is 0 or 2)
        {
            Tikora.Scripts.Tikora.inst.ClickStart();
        }
    }
}
