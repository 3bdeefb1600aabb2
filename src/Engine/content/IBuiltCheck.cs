namespace Hookline.Engine.Content;

/// <summary>
/// A component that can tell, once its file's tree is built and its fields are set, whether the
/// tree gives it what it needs: the loader turns the answer into a fault at the component's line.
/// </summary>
internal interface IBuiltCheck
{
    /// <summary>What is wrong with the built tree for this component, or null when nothing is.</summary>
    string? FaultInBuiltTree();
}
