using Knack.Engine.Core;
using Knack.Engine.Tests.Core;

[assembly: StartupHookTypes(typeof(StartupProbe))]
