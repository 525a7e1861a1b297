using Cinder.Engine.Scene;

/// <summary>One fairy of the Skill tab's fairy list.</summary>
public partial class FairyCellObject : Component
{
    /// <summary>Redraws the buttons by purchase state.</summary>
    public virtual void CellUpdate() { }
}
