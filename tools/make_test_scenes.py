"""Builds the developer scenes under content/Scenes:
- Test_*.json, one per mission: the root object in test mode beside the mission test harness, which opens the
  mission's scene and plays it from the stage given in FirstLevel with the authored captain, crew and fleet below,
  leaving the player's saved profile alone; the tuning canvas ("DEV" in the top left corner) rides along;
- DevTestScene.json: the debug keys and probes on a patch of sea (L throws, T brings two ships in, R reloads,
  Space casts the ray through three buoys; buttons for the picture's multisampling, the stage groups, the perks
  and the tower scenes);
- OldTower4/8/12 and NewTower4/8/12: a tower of that many parts to shoot at, with the scene switcher.
The scenes say so under "generatedBy"; run this again rather than editing them, then start one with
`--scene Test_Mission_1`."""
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
            {"name": "TuningCanvas", "components": [{"type": "TempUIController"}]},
        ],
    }


def rect(anchor, size, pos):
    return {"type": "RectTransform", "anchorMin": anchor, "anchorMax": anchor, "pivot": anchor, "sizeDelta": size,
            "anchoredPosition": pos}


def button(name, caption, pos, target, component, method, argument=""):
    call = {"target": {"ref": target}, "component": component, "method": method}
    if argument:
        call["argument"] = argument
    return {"name": name, "components": [
        rect([0, 1], [260, 44], pos),
        {"type": "Image", "color": "#2F6FA8"},
        {"type": "Button", "onClick": {"persistentCalls": [call]}},
    ], "children": [{"name": "Label", "components": [
        {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
        {"type": "Text", "text": caption, "fontSize": 22, "alignment": "MiddleCenter"},
    ]}]}


def world(camera_pos, camera_rot):
    return [
        {"name": "Sky", "components": [{"type": "Sky", "skyColor": "#8CBDE6", "ambientColor": "#6B7380"}]},
        {"name": "Sun", "rotation": [50, -35, 0], "components": [{"type": "Light", "color": "#CCC2AD", "intensity": 1.0}]},
        {"name": "Main Camera", "tag": "MainCamera", "position": camera_pos, "rotation": camera_rot,
         "components": [{"type": "Camera", "fieldOfView": 60, "nearClipPlane": 0.3, "farClipPlane": 1500}]},
        {"name": "Sea", "tag": "Water", "layer": "Water", "scale": [600, 1, 600], "components": [
            {"type": "WaterRenderer", "shallowColor": "#1F6C92", "deepColor": "#104B6E"},
            {"type": "BoxCollider", "center": [0, -0.5, 0]}]},
        {"name": "EventSystem", "components": [{"type": "EventSystem"}]},
    ]


def buoy(name, z):
    return {"name": name, "position": [0, 1, z], "scale": 2, "components": [
        {"type": "MeshRenderer", "shape": "Sphere", "color": "#E0563F"},
        {"type": "SphereCollider", "isTrigger": True}]}


TOWERS = ["OldTower4", "OldTower8", "OldTower12", "NewTower4", "NewTower8", "NewTower12"]


def switcher_buttons(first_row):
    return [button(f"To{name}", name, [20, -20 - 52 * (first_row + i)], "DevButtons", "SceneSwitcher",
                   ("SceneTO" if name.startswith("Old") else "SceneTN") + name[-2:].lstrip("r"))
            for i, name in enumerate(TOWERS)]


def dev_scene():
    ships = [{"name": f"Spawned {i}", "template": {"asset": "Ships/Schooner"}, "active": False,
              "position": [-12 + 24 * i, 0, 30]} for i in range(2)]
    stage = {"name": "Stage Dev", "components": [{"type": "LevelController", "Name": "Dev"}], "children": [
        {"name": "ActiveObjects", "children": [{"name": "Active Buoy", "position": [10, 1, 10], "components": [
            {"type": "MeshRenderer", "shape": "Sphere", "color": "#F2C14E"}]}]},
        {"name": "Env Rocks", "position": [-20, 1, 10], "scale": [4, 2, 4], "components": [
            {"type": "MeshRenderer", "shape": "Box", "color": "#7A7266"}]},
        {"name": "Ground Patch", "position": [20, 0.5, 40], "scale": [10, 1, 10], "components": [
            {"type": "MeshRenderer", "shape": "Cylinder", "color": "#D8C38A"}]},
    ]}
    probes = {"name": "Probes", "position": [0, 1, -20], "components": [
        {"type": "Thrower", "objectToThrow": {"asset": "Bullets/Cannonball"}, "forceMult": 30},
        {"type": "BeSpawned", "shipList": [{"ref": "Spawned 0"}, {"ref": "Spawned 1"}], "vfxTemplate": {"asset": "FX/Splash"}},
        {"type": "Restart"},
        {"type": "RaycastAllTest", "PSBoom": {"ref": "Probes/Boom"}},
        {"type": "RayThrowerTest", "laserPoints": [{"ref": "Probes/Laser"}], "beamsLength": 120},
    ], "children": [
        {"name": "Boom", "components": [{"type": "ParticleEmitter", "playOnAwake": False, "loop": False, "rate": 0,
                                          "bursts": [{"time": 0, "count": 20}], "startColor": "#FFB347"}]},
        {"name": "Laser", "position": [4, 0, 0], "components": [
            {"type": "LineRenderer", "useWorldSpace": False, "positions": [[0, 0, 0], [120, 0, 0]], "color": "#FF3030"}],
         "children": [{"name": "Sparks", "components": [{"type": "ParticleEmitter", "playOnAwake": False, "rate": 30}]}]},
    ]}
    target = {"name": "Tower Target", "layer": "TowerPart", "position": [25, 3, 0], "scale": [4, 6, 4], "components": [
        {"type": "MeshRenderer", "shape": "Box", "color": "#A89F91"}, {"type": "BoxCollider"}, {"type": "TempHPController"}]}
    gun = {"name": "Auto Gun", "position": [10, 2, 0], "components": [
        {"type": "PrimitiveAutoShooter", "gunPoint": {"ref": "Auto Gun"}, "projectileTemplate": {"asset": "Bullets/Cannonball"},
         "detectRadius": 30}]}
    counter = {"name": "Hit Counter", "position": [-25, 2, 0], "rotation": [0, 90, 0], "components": [
        {"type": "ParticleEmitter", "rate": 5, "speed": 20, "coneAngle": 5, "collision": True},
        {"type": "TestParticleCollisions"}]}
    ruler = {"name": "Ruler", "components": [
        {"type": "LineRenderer", "positions": [[-30, 0.2, -30], [30, 0.2, -30]], "color": "#FFFFFF"}, {"type": "Ruler"}]}
    gate = {"name": "Test Gate", "position": [0, 1, 60], "scale": [20, 4, 2], "components": [
        {"type": "BoxCollider", "isTrigger": True}, {"type": "TestLvl", "_barrier": {"ref": "Test Barrier"}}]}
    barrier = {"name": "Test Barrier", "position": [0, 2, 64], "scale": [20, 4, 1], "components": [
        {"type": "MeshRenderer", "shape": "Box", "color": "#B8412F80"}]}
    quiet = {"name": "Quiet Tools", "components": [{"type": t} for t in
                                                   ["RayControlTest", "AwardsCounterTool", "EnemySpawnerTool", "ParticleSystemReigniter"]]}
    keep_ai = {"name": "DevButtons", "components": [
        {"type": "AntiAlliasingTest", "button": {"ref": "Canvas/AA/Label"}}, {"type": "SceneSwitcher"},
        {"type": "SceneObjectsController", "situations": True, "activeObjs": True, "envObjs": True, "terrain": True}]}
    canvas = {"name": "Canvas", "components": [{"type": "RectTransform"}, {"type": "Canvas", "scaleMode": "ScaleWithScreenSize",
                                                "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}],
              "children": [
                  button("AA", "AA", [20, -20], "DevButtons", "AntiAlliasingTest", "ChangeAntiAliasing"),
                  button("Situations", "Stages", [20, -72], "DevButtons", "SceneObjectsController", "Situations"),
                  button("ActiveObjects", "Active objects", [20, -124], "DevButtons", "SceneObjectsController", "ActiveObjects"),
                  button("Environment", "Scenery", [20, -176], "DevButtons", "SceneObjectsController", "Environment"),
                  button("Terrain", "Ground", [20, -228], "DevButtons", "SceneObjectsController", "Terrain"),
              ] + switcher_buttons(5)}
    return {"generatedBy": "tools/make_test_scenes.py",
            "objects": world([0, 60, -70], [45, 0, 0]) + [stage, probes, buoy("Buoy 1", 0), buoy("Buoy 2", 20), buoy("Buoy 3", 40),
                                                          target, gun, counter, ruler, gate, barrier, quiet, keep_ai, canvas] + ships}


def tower_scene(name):
    parts = int(name[-2:].lstrip("r"))
    old = name.startswith("Old")
    tower = [{"name": f"Part {i + 1}", "layer": "TowerPart", "position": [0, 1 + 2 * i, 0], "scale": [6, 2, 6] if old else [5, 2, 5],
              "components": [{"type": "MeshRenderer", "shape": "Box" if old else "Cylinder", "color": "#A89F91" if i % 2 else "#8E8578"},
                             {"type": "BoxCollider"}, {"type": "TempHPController"}]} for i in range(parts)]
    canvas = {"name": "Canvas", "components": [{"type": "RectTransform"}, {"type": "Canvas", "scaleMode": "ScaleWithScreenSize",
                                                "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}],
              "children": switcher_buttons(0)}
    gun = {"name": "Auto Gun", "position": [0, 3, -18], "components": [
        {"type": "PrimitiveAutoShooter", "gunPoint": {"ref": "Auto Gun"}, "projectileTemplate": {"asset": "Bullets/Cannonball"},
         "detectRadius": 40}]}
    return {"generatedBy": "tools/make_test_scenes.py",
            "objects": world([0, 25, -45], [20, 0, 0]) + [{"name": "Tower", "children": tower}, gun,
                                                          {"name": "DevButtons", "components": [{"type": "SceneSwitcher"}, {"type": "Restart"}]}, canvas]}


written = []
scenes = {f"Test_{file}": scene(mission) for file, mission in MISSIONS.items()}
scenes["DevTestScene"] = dev_scene()
scenes.update({name: tower_scene(name) for name in TOWERS})
for name, content in scenes.items():
    path = ROOT / "content" / "Scenes" / f"{name}.json"
    path.write_text(json.dumps(content, ensure_ascii=False, indent=2) + "\n", encoding="utf-8")
    written.append(str(path))
subprocess.run(["dotnet", "run", "--project", str(ROOT / "tools" / "ContentFormat"), "--", *written], check=True)
