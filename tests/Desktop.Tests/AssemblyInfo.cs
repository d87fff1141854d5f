// The executable's entry point runs in-process: it uses the console, the environment, the working folder and native
// libraries, so tests share the assembly's one collection and run one at a time. A class that touches none of that
// (it only starts programs of its own, through ChildProcess, or works on stand-ins) names a collection of its own and
// runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]
