/*
 * Tells which of AnalyticsParameter's three value properties carries the value.
 */
namespace Contrail.Platform;

public enum AnalyticsValueKind
{
    Long,
    String,
    Double,
}
