/*
 * Tells the planner whether a block gets building lots, trees or neither.
 */
namespace Contrail.Scene;

public enum CityBlockKind
{
    Buildings,
    Park,
    Plaza,
}
