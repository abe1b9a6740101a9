// The window is process-wide and its GL context belongs to the thread that opened it, and some tests set
// the process's environment (language, data folder): these tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
