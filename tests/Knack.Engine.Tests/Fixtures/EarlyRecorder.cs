using Knack.Engine.Core;

namespace Knack.Engine.Tests.Fixtures;

/// <summary>A recorder that runs before default-order behaviours in every phase.</summary>
[ExecutionOrder(-200)]
public sealed class EarlyRecorder : Recorder;
