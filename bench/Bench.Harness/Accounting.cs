namespace Bench.Harness;

/// <summary>Whose CPU time and peak memory a measured scope counts.</summary>
public enum Accounting
{
    /// <summary>The side's own process: the code under test runs in it.</summary>
    ThisProcess,

    /// <summary>The programs the side starts and waits for inside the scope, such as a peer tool.</summary>
    ChildProcesses,
}
