/*
 * Tells which value field of a CloudAnalyticsParameter carries the event's data.
 */
namespace TavroParty.Services;

public enum CloudAnalyticsParameterKind
{
    Integer = 0,
    Float = 1,
    String = 2,
}
