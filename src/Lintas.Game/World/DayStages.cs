/*
 * Names the stages DayNightController switches on; Dawn, being 0, is the default.
 */
namespace Lintas.Game.World;

public enum DayStages
{
    Dawn = 0,
    Day = 1,
    Dusk = 2,
    Night = 3,
}
