using FourAltars.Battle;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Input;

namespace FourAltars.Presentation;

/// <summary>The pause and game-speed keys of the key table, applied to a battle's frame driver.</summary>
public static class BattleTimeKeys
{
    public static void Read(KeyBindings keys, UIInputFrame input, BattleFrameDriver driver)
    {
        if (keys.Pressed(InputAction.Pause, input))
        {
            driver.TogglePause();
        }
        if (keys.Pressed(InputAction.SpeedUp, input))
        {
            driver.Faster();
        }
        if (keys.Pressed(InputAction.SpeedDown, input))
        {
            driver.Slower();
        }
    }
}
