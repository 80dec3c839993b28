using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Puts the level mode into the gameplay scene: the set-up with its ten courses and the level HUD. One call from the scene builder.</summary>
public static class LevelsSetup
{
    public static levelmanagerb Build(ScenesController world, MiniGameController life, PlayHudRefs refs, int order)
    {
        var hud = LevelHudScreen.Build(life, refs, order);
        var root = new GameObject("LevelCourses").transform;
        var manager = new GameObject("levelmanagerb").AddComponent<levelmanagerb>();
        manager.world = world;
        manager.failPanel = hud.FailPanel;
        for (int i = 0; i < LevelCourses.Count; i++)
        {
            var course = CourseKit.Child(root, "levels" + i, Vector3.Zero, Quaternion.Identity);
            course.AddComponent<LevelCourse>().level = i;
            manager.levels[i] = course;
        }
        return manager;
    }
}
