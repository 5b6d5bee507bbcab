/*
 * Opens each scene of the tour and gathers tab-separated rows, "obj" for sprite names its objects
 * can show and "snap" for elements on screen, then writes them to one file at the end.
 */
using TambleChef.Engine.View;
namespace TambleChef.Tests.App.Page;
public class TourDump
{
    [Fact]
    public void Dump()
    {
        var lines = new List<string>();
        foreach (var scene in SceneTour.Scenes())
        {
            using var p = SceneTour.Open(scene);
            foreach (var go in SceneTour.AllObjects(p.World.Scenes))
                foreach (var s in SceneTour.SpriteNames(go))
                    lines.Add($"{scene}\tobj\t{s}\t{go.Name}");
            foreach (var e in p.Look().Elements)
                lines.Add($"{scene}\tsnap\t{e.Kind}\t{e.Label}\t{e.Name}\t{e.X:0},{e.Y:0},{e.W:0},{e.H:0}\t{e.Interactable}\t{e.Text}");
        }
        // The folder must already exist, since WriteAllLines creates the file but no directories.
        File.WriteAllLines("/tmp/pagepk/dump.tsv", lines);
    }
}
