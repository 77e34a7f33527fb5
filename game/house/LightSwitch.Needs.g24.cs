/*
 * Names the switch's flip sound in a field, so each instance can have its own.
 */
namespace Velta.Game;

public partial class LightSwitch
{
    public string flipSound = "fx_light_switch";
}
