using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Puts a level's opening cut-scene on its template: the component that runs it and the
/// cameras, characters, props and panels it plays, placed around the anchor of the level file.
/// </summary>
public static partial class CutSceneBuilder
{
    public static void Build(World w, SceneObject root, LevelDefinition def)
    {
        switch (def.CutScene.Kind)
        {
            case LevelCutSceneKind.Drive: root.AddComponent<IstDemo>(); break;
            case LevelCutSceneKind.TankerFill: TankerFill(w, root, def); break;
            case LevelCutSceneKind.PlaneCrash: PlaneCrash(w, root, def); break;
            case LevelCutSceneKind.Farm: Farm(w, root, def); break;
            case LevelCutSceneKind.Crane: root.AddComponent<FifthDemo>(); break;
            case LevelCutSceneKind.HookUp: HookUp(w, root, def); break;
            case LevelCutSceneKind.Fuelling: Fuelling(w, root, def); break;
            case LevelCutSceneKind.DepotFuelling: DepotFuelling(w, root, def); break;
            case LevelCutSceneKind.CraneSite: CraneSite(w, root, def); break;
        }
    }
}
