namespace Ostrel.Platform;

/// <summary>The status of a progression event.</summary>
public enum ProgressionStatus
{
    Started = 1,
    Completed = 2,
    Failed = 3,
}
