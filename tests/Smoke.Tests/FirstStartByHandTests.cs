namespace Lintora.Smoke.Tests;

/// <summary>A new player's first minute in the real window, played with the real mouse the way the README says: press
/// Agree and OK where they are drawn, then hold the button still on the fluffy shell until the poking phase ends.</summary>
public sealed class FirstStartByHandTests
{
    [Fact]
    public void Holding_still_on_the_first_piece_after_agree_and_ok_ends_the_poking_phase()
    {
        string dir = AppRunner.TempFolder("by-hand");
        string data = Path.Combine(dir, "data");
        string events = Path.Combine(data, "analytics", "events.jsonl");
        // The green of the dialogs' buttons (UI/button_green) is found on a capture of the window and pressed at its
        // middle, so the test presses wherever the layout draws them. The hold goes to the middle of the play area of
        // the reference layout (between the top bar's lower edge, 720 canvas units down, and the bottom bar's upper
        // edge, 410 up): 1115 of 1920 canvas units from the top, where the piece being felted stands.
        string script = $$"""
            set -u
            {{AppRunner.StartAndFindWindow($"dotnet '{AppRunner.AppDll}' --data-dir '{data}' --window 540x960", 150)}}
            green() {
              import -window "$win" '{{dir}}/shot.png' 2>/dev/null || return 1
              convert '{{dir}}/shot.png' txt:- | awk -F'[,: ()]+' '
                /^[0-9]/ { r=$8; g=$9; b=$10; if (r>=144 && r<=156 && g>=214 && g<=226 && b>=184 && b<=196) { sx+=$1; sy+=$2; n++ } }
                END { if (n > 200) printf "%d %d\n", sx/n, sy/n; else exit 1 }'
            }
            press_green() {
              local at=""
              for i in $(seq 1 60); do at=$(green) && break; sleep 0.5; done
              [ -n "$at" ] || { echo "no $1 button drawn"; return 1; }
              echo "pressing $1 at $at"
              xdotool mousemove --window "$win" $at; sleep 0.3
              xdotool mousedown 1; sleep 0.25; xdotool mouseup 1; sleep 1.5
            }
            press_green Agree || { kill $app; exit 4; }
            press_green OK || { kill $app; exit 5; }
            sleep 1.5
            xdotool mousemove --window "$win" 270 $((1115 * 960 / 1920)); sleep 0.3
            xdotool mousedown 1
            for i in $(seq 1 240); do
              grep -q '"level_jab_finishi"' '{{events}}' 2>/dev/null && break
              sleep 0.5
            done
            xdotool mouseup 1
            sleep 0.5
            grep -q '"level_jab_finishi"' '{{events}}' && echo "poking phase ended" || echo "poking phase still going"
            kill $app; wait $app
            exit 0
            """;
        var result = AppRunner.RunScriptInXvfb(script, TimeSpan.FromSeconds(240));

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("pressing Agree", result.Output);
        Assert.Contains("pressing OK", result.Output);
        Assert.Contains("poking phase ended", result.Output);
        // The jabs reported each felted piece of the first figure on the way.
        string sink = File.ReadAllText(events);
        Assert.Contains("\"level_object_jab_finish\"", sink);
        Assert.Contains("\"level_jab_finishi\"", sink);
    }
}
