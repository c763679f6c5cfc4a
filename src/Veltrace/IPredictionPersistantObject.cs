namespace Veltrace;

/// <summary>Marks a component that a prediction clone keeps when it is stripped.</summary>
public interface IPredictionPersistantObject;
