"""Builds the developer start scenes content/Scenes/Test_*.json, one per mission: the root object in test mode
beside the mission test harness, which opens the mission's scene and plays it from the stage given in FirstLevel
with the authored captain, crew and fleet below, leaving the player's saved profile alone. The scenes say so under
"generatedBy"; run this again rather than editing them, then start one with `--scene Test_Mission_1`."""
import json
import pathlib
import subprocess

ROOT = pathlib.Path(__file__).resolve().parent.parent
MISSIONS = {"Tutorial": "Tutorial", "Mission_1": "Mission 1", "Mission_2": "Mission 2", "Bonus_1": "Bonus 1"}


def scene(mission):
    return {
        "generatedBy": "tools/make_test_scenes.py",
        "objects": [
            {"name": "GameManager", "components": [
                {"type": "GameManager", "isTestMode": True, "TutorialMission": {"asset": "Missions/Tutorial"}, "BoardingEffect": {"asset": "FX/Boarding"}},
                {"type": "LocalizationManager"},
                {"type": "EventSystem"},
            ]},
            {"name": "SceneTesting", "components": [{
                "type": "SceneTesting",
                "Mission": {"asset": f"Missions/{mission}"},
                "Captain": {"asset": "Crew/Capitans/Captain Marlow"},
                "Officers": [{"asset": "Crew/Officers/Rezi Cannonball"}, {"asset": "Crew/Officers/Ines Gunwale"}],
                "CaptainPerks": [{"asset": "Perks/Grappling"}, {"asset": "Perks/1-FirstPersonShooting"}],
                "InitialShip": {"asset": "Ships/Brig_player"},
                "Fleet": [{"asset": "Ships/Schooner"}],
                "FirstLevel": 0,
            }]},
        ],
    }


written = []
for file, mission in MISSIONS.items():
    path = ROOT / "content" / "Scenes" / f"Test_{file}.json"
    path.write_text(json.dumps(scene(mission), ensure_ascii=False, indent=2) + "\n", encoding="utf-8")
    written.append(str(path))
subprocess.run(["dotnet", "run", "--project", str(ROOT / "tools" / "ContentFormat"), "--", *written], check=True)
