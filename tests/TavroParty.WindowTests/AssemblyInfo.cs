// One real window at a time: the desktop backend holds a single window per process, so the tests that open
// one in this process must not run side by side.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
