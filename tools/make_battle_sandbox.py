"""Builds content/Scenes/BattleSandbox.json from the ship sandbox: the same sea, island and shore, the player's
ship and four enemy ships of two teams placed so that their broadsides bear, the battle camera, the off-screen
markers and ball pools sized for full broadsides. The scene says so under "generatedBy"; it is written in the
content layout by the content formatter (tools/ContentFormat), so run this again rather than editing its output."""
import copy
import json
import pathlib
import subprocess

root = pathlib.Path(__file__).resolve().parent.parent
src = json.loads((root / "content/Scenes/ShipSandbox.json").read_text(encoding="utf-8"))
guns = {"BulletTemplate": {"asset": "Bullets/Cannonball"}, "ShootEffectList": [{"asset": "FX/Muzzle"}]}

def ship(name, template, team, position, yaw, captain, tree="BT_Skirmisher"):
    return {
        "name": name, "template": {"asset": "Ships/" + template}, "position": position, "rotation": [0, yaw, 0],
        "components": [
            {"type": "TargetController", "TeamID": team},
            dict({"type": "ShootController", "TeamId": team}, **guns),
            {"type": "CrewController", "captain": {"asset": "Crew/Officers/" + captain}},
            # The enemies seek the player's side, close in and circle it with a broadside bearing; with no one in
            # reach they patrol the sea around the island, inside the navigation grid. The easier prizes lie at anchor.
            {"type": "BehaviorTree", "externalBehavior": {"asset": "BehaviorTrees/" + tree}},
            {"type": "PatrolController", "ZoneCenter": {"ref": "Patrol Zone"}, "Radius": 35},
        ],
    }

objects = []
for o in src["objects"]:
    o = copy.deepcopy(o)
    name = o.get("name")
    if name in ("Enemy Frigate", "Enemy Schooner"):
        continue
    if name == "SandboxBootstrap":
        for c in o["components"]:
            c.pop("followCamera", None)
    if name == "Main Camera":
        o["components"].append({"type": "CameraController", "player": {"ref": "Player Ship"}, "mainYCam": 36})
    if name == "Player Ship":
        o["position"] = [0, 0, -12]
        o["rotation"] = [0, 0, 0]
        for c in o["components"]:
            if c["type"] == "ShootController":
                c.pop("BulletTemplate", None)
                c.update(guns)
    objects.append(o)

objects += [
    ship("Enemy Frigate", "Frigate", "Enemy", [-30, 0, -12], 0, "Bosun Kettle"),
    ship("Enemy Schooner", "Schooner", "Enemy", [28, 0, -14], 0, "Old Tobiah"),
    ship("Enemy Galleon", "Galleon", "Enemy_Easier", [0, 0, 18], 90, "Ines Gunwale", tree="BT_Idle"),
    ship("Enemy Brig", "Brig_player", "Enemy_Easier", [2, 0, -42], 90, "Rezi Cannonball", tree="BT_Idle"),
    {"name": "Patrol Zone", "position": [0, 0, 0]},
    {"name": "Markers", "components": [{"type": "TrackingNavigationSystem"}]},
    {"name": "Pools", "components": [{"type": "BroadsidePoolPlanner"}]},
    {"name": "AimController", "components": [{"type": "AimController"}]},
]
out = root / "content/Scenes/BattleSandbox.json"
scene = {"generatedBy": "tools/make_battle_sandbox.py", "objects": objects}
out.write_text(json.dumps(scene, ensure_ascii=False, indent=2) + "\n", encoding="utf-8")
subprocess.run(["dotnet", "run", "--project", str(root / "tools/ContentFormat"), "--", str(out)], check=True, cwd=root)
