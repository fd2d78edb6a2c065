/*
 * Names the scenes in code; MAIN reuses GameManager's constant, so both agree.
 */
using Zonkbox.Core;
namespace Zonkbox.Scenes;

public static class SceneNames
{
    public const string SPLASH = "SplashScene";
    public const string MAIN = GameManager.MAIN_SCENE;
}
