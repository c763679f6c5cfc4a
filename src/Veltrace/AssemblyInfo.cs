using Knack.Engine.Core;
using Veltrace;

// Where boot finds the subsystem's start-up hook.
[assembly: StartupHookTypes(typeof(PredictionSystem))]
