namespace Stuntfield.Engine;

/// <summary>The desktop's local date and time, for file names and calendar texts only; game timing uses Time.</summary>
public static class SystemClock
{
    /// <summary>Replaceable so tests can fix the date.</summary>
    public static Func<DateTime> LocalNow { get; set; } = ReadLocalNow;

#pragma warning disable RS0030 // the one sanctioned read of the wall clock
    static DateTime ReadLocalNow() => DateTime.Now;
#pragma warning restore RS0030
}
