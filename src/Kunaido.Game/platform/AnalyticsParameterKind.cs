/*
 * Tells which value slot of an AnalyticsParameter is filled; ValueText switches on it.
 */
namespace Kunaido.Game.Platform;

public enum AnalyticsParameterKind { Text, Long, Double }
