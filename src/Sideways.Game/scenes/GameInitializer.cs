using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Loads the scene of <see cref="NextSceneIndex"/> ten seconds after it starts.</summary>
public class GameInitializer : Behaviour
{
    public int NextSceneIndex = 1;

    protected override void Start() => Invoke(nameof(LoadNext), 10f);

    void LoadNext() => SceneManager.LoadSceneAsync(NextSceneIndex);
}
