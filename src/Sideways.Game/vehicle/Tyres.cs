using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The rim catalogue: rim models in the order the customisation list shows them.</summary>
public sealed class Tyres : Behaviour
{
    public GameObject[] tyres = System.Array.Empty<GameObject>();
}
