/*
 * Runs the house tour into a temporary folder, giving it a callback that steps a headless host,
 * then checks the shots against the player nodes of the shipped house plan and deletes the folder.
 */
using Velta.Desktop.Tour;
using Velta.Engine;
using Velta.Game.Content;

namespace Velta.Window.Tests;

public class HouseTourWindowTests
{
    [WindowFact]
    public void Tour_shows_every_player_node_with_its_room_lit_and_writes_the_contact_sheet() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        // The process id keeps two test processes running at the same time out of each other's
        // folder.
        var folder = Path.Combine(Path.GetTempPath(), "velta-tour-" + Environment.ProcessId);
        try
        {
            var shots = HouseTour.Run(WindowThread.Renderer, folder, () => host.Step());
            var plan = HousePlanReader.ReadFile(HousePlanReader.ShippedFile);
            // Compared before the loop, which would pass without a single check on an empty list.
            Assert.Equal(plan.playerNodes.Count, shots.Count);
            foreach (var s in shots)
            {
                // No black frame and no frame of one flat colour: a lit thing stands out and the room has shape.
                Assert.True(s.Brightest >= 100f, s.Node + ": brightest 0.1 % only " + s.Brightest);
                Assert.True(s.StdDev >= 10f, s.Node + ": deviation only " + s.StdDev);
                Assert.True(File.Exists(s.File), s.File);
            }
            var sheet = Path.Combine(folder, HouseTour.SheetName);
            Assert.True(new FileInfo(sheet).Length > 10_000, "the contact sheet is missing or empty");
        }
        finally
        {
            // Deleting a folder that was not made would throw and hide the failure that led here.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    });
}
