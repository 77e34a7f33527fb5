namespace Velta.Game;

public partial class Night
{
    public float timeOfNight;
}
