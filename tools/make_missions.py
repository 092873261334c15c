"""Builds the mission scenes content/Scenes/Mission_*.json (Tutorial, Mission 1, Mission 2, Bonus 1) and the win and
loss condition assets under content/Resources/WinLoss: rows of stages along +z, each with its tagged children, its
enemies placed beside the centre line so that broadsides bear, its judge and its barrier with gate, field and exit. The scenes say so under "generatedBy" and are written in the
content layout by the content formatter (tools/ContentFormat), so run this again rather than editing its output."""
import json
import os
import pathlib
import subprocess


def dumps(o, ind=0):
    sp = '  ' * ind
    if isinstance(o, dict):
        if not o: return '{}'
        items = [f'{sp}  {json.dumps(k, ensure_ascii=False)}: {dumps(v, ind+1)}' for k, v in o.items()]
        return '{\n' + ',\n'.join(items) + '\n' + sp + '}'
    if isinstance(o, list):
        if not o: return '[]'
        if all(isinstance(x, (int, float)) and not isinstance(x, bool) for x in o) and len(o) <= 6:
            return '[' + ', '.join(json.dumps(x) for x in o) + ']'
        items = [f'{sp}  {dumps(v, ind+1)}' for v in o]
        return '[\n' + ',\n'.join(items) + '\n' + sp + ']'
    return json.dumps(o, ensure_ascii=False)
WRITTEN = []
def write(path, o):
    with open(path, 'w', encoding='utf-8') as f: f.write(dumps(o) + '\n')
    WRITTEN.append(path)
ROOT = str(pathlib.Path(__file__).resolve().parent.parent / 'content')
PITCH = 300

def asset(p): return {"asset": p}

def wl(*names): return {"triggers": [asset("WinLoss/" + n) for n in names]}

def box(name, pos, scale, color, collider=True, tag=None, layer=None, trigger=False, children=None, extra=None):
    o = {"name": name}
    if tag: o["tag"] = tag
    if layer: o["layer"] = layer
    o["position"] = pos
    o["scale"] = scale
    comps = [{"type": "MeshRenderer", "shape": "Box", "color": color}]
    if collider:
        c = {"type": "BoxCollider"}
        if trigger: c["isTrigger"] = True
        comps.append(c)
    if extra: comps += extra
    o["components"] = comps
    if children: o["children"] = children
    return o

def island(name, x, z, sx, sz):
    return {"name": name, "tag": "GroundObjects", "layer": "Ground", "position": [x, 1.2, z], "scale": [sx, 2.4, sz],
            "components": [{"type": "MeshRenderer", "shape": "Cylinder", "color": "#D8C38A"}, {"type": "BoxCollider"}],
            "children": [{"name": "Hill", "position": [0, 0.9, 0], "scale": [0.6, 1.6, 0.6],
                          "components": [{"type": "MeshRenderer", "shape": "Sphere", "color": "#4F8A3A"}]}]}

def ship(name, template, x, z, yaw=0, team="Enemy", tags=("Ship",)):
    return {"name": name, "template": asset("Ships/" + template), "position": [x, 0, z], "rotation": [0, yaw, 0],
            "components": [
                {"type": "TargetController", "TeamID": team, "Tags": list(tags)},
                {"type": "ShootController", "TeamId": team, "BulletTemplate": asset("Bullets/Cannonball"), "ShootEffectList": [asset("FX/Muzzle")]},
                {"type": "CrewController"}]}

def barrier(stage_path):
    b = stage_path + "/Barrier"
    g = b + "/Gates"
    door = lambda n, x: {"name": n, "position": [x, 4, 0], "scale": [10, 8, 1.2],
                          "components": [{"type": "MeshRenderer", "shape": "Box", "color": "#7A4A24"}]}
    return {
        "name": "Barrier", "tag": "Barrier", "position": [0, 0, 240],
        "components": [
            {"type": "BoxCollider", "center": [0, 4, -25], "size": [220, 8, 1], "isTrigger": True},
            {"type": "BarrierController", "Gates": {"ref": g}, "gateBarrier": {"ref": b + "/GateWall"}},
        ],
        "children": [
            box("Wall Left", [-60, 4, 0], [100, 8, 2], "#8A8F96", extra=[{"type": "Barrier"}]),
            box("Wall Right", [60, 4, 0], [100, 8, 2], "#8A8F96", extra=[{"type": "Barrier"}]),
            box("Tower Left", [-11, 6, 0], [3, 12, 3], "#6D7278", collider=True),
            box("Tower Right", [11, 6, 0], [3, 12, 3], "#6D7278", collider=True),
            {"name": "Gates", "position": [0, 0, 0], "components": [
                {"type": "GateAnimController", "ClosedAnimator": {"ref": g + "/Doors"}, "OpenedAnimator": {"ref": g + "/OpenState"},
                 "starAppearDelay": 1, "OpenState": {"ref": g + "/OpenState"}, "ForceField": {"ref": g + "/ForceField"}}],
             "children": [
                 {"name": "Doors", "components": [
                     {"type": "Animator", "enabled": False, "defaultState": "open", "states": [
                         {"name": "open", "tweens": [
                             {"target": "Door Left", "property": "Scale", "from": [10, 8, 1.2], "to": [1, 8, 1.2], "duration": 1.2},
                             {"target": "Door Right", "property": "Scale", "from": [10, 8, 1.2], "to": [1, 8, 1.2], "duration": 1.2}]}]}],
                  "children": [door("Door Left", -5), door("Door Right", 5)]},
                 {"name": "OpenState", "active": False, "position": [0, 9, 2], "scale": [2.5, 2.5, 2.5], "components": [
                     {"type": "MeshRenderer", "shape": "Sphere", "color": "#F2C230"},
                     {"type": "Animator", "enabled": False, "defaultState": "pulse", "states": [
                         {"name": "pulse", "tweens": [{"property": "Scale", "from": [2.5, 2.5, 2.5], "to": [3.5, 3.5, 3.5], "duration": 0.8, "loop": "PingPong"}]}]}]},
                 {"name": "ForceField", "position": [0, 4, 4], "components": [
                     {"type": "BoxCollider", "size": [20, 8, 12], "isTrigger": True},
                     {"type": "PhysicalForceField", "force": -25}]},
             ]},
            {"name": "GateWall", "position": [0, 4, 0], "components": [{"type": "BoxCollider", "size": [20, 8, 2]}]},
            {"name": "Exit", "position": [0, 4, 22], "components": [
                {"type": "BoxCollider", "size": [220, 8, 4], "isTrigger": True}, {"type": "ExitBarrier"}]},
        ]}

def edges(index):
    """Unseen walls along the stage's map limits, so that ships stay in the play area (the first stage also behind)."""
    wall = lambda n, pos, size: {"name": n, "layer": "Ground", "position": pos, "components": [{"type": "BoxCollider", "size": size}]}
    out = [wall("Edge West", [-104, 4, 115], [4, 8, 310]), wall("Edge East", [104, 4, 115], [4, 8, 310])]
    if index == 0:
        out.append(wall("Edge South", [0, 4, -42], [212, 8, 4]))
    return out

def stage(index, name, key, ships, win, loss=(), islands=(), finish=None):
    z0 = index * PITCH
    path = f"Stage {index}"
    active = [s for s in ships]
    if finish is not None:
        active.append({"name": "Finish", "position": [0, 2, finish], "components": [
            {"type": "BoxCollider", "size": [60, 6, 4], "isTrigger": True},
            {"type": "FinishPointController", "layer": 8}],
            "children": [{"name": "Line", "position": [0, -1.9, 0], "scale": [60, 0.2, 1.5],
                          "components": [{"type": "MeshRenderer", "shape": "Box", "color": "#F4F1E8"}]}]})
    return {
        "name": path, "active": False, "position": [0, 0, z0],
        "components": [
            {"type": "LevelController", "Name": name, "keyTask": key,
             "MapPerimeter": {"left": -100, "right": 100, "up": z0 + 270, "down": z0 - 40}},
            {"type": "WinLossController", "DefaultLossTrigger": asset("WinLoss/WL_PlayerDead"),
             "listTriggersWin": [wl(*g) for g in win], "listTriggersLoss": [wl(*g) for g in loss], "applyTimeOut": 1},
            {"type": "PatrolController", "Radius": 60},
        ],
        "children": [
            {"name": "Ground", "tag": "GroundObjects", "children": list(islands) + edges(index)},
            {"name": "Environment", "tag": "EnvironmentObjects", "children": []},
            {"name": "Active", "tag": "ActiveObjects", "children": active},
            {"name": "Spawn", "tag": "PlayerSpawnPoint", "position": [0, 0, 0]},
            barrier(path),
        ]}

def scene(stages):
    n = len(stages)
    depth = n * PITCH
    return {"generatedBy": "tools/make_missions.py", "objects": [
        {"name": "Sky", "components": [{"type": "Sky", "skyColor": "#8CBDE6", "ambientColor": "#6B7380"}]},
        {"name": "Sun", "rotation": [50, -35, 0], "components": [{"type": "Light", "color": "#CCC2AD", "intensity": 1.0}]},
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 36, -34], "rotation": [55, 0, 0], "components": [
            {"type": "Camera", "fieldOfView": 60, "nearClipPlane": 0.3, "farClipPlane": 1500},
            {"type": "CameraController", "mainYCam": 36}]},
        {"name": "Sea", "tag": "Water", "layer": "Water", "position": [0, 0, depth / 2 - 100], "scale": [1200, 1, depth + 1200],
         "components": [{"type": "WaterRenderer", "shallowColor": "#1F6C92", "deepColor": "#104B6E"}, {"type": "BoxCollider", "center": [0, -0.5, 0]}]},
        {"name": "NavigationGrid", "components": [{"type": "NavigationGrid", "center": [0, 0, 150], "width": 100, "depth": 150, "nodeSize": 2, "scanOnStart": False}]},
        {"name": "Pools", "components": [{"type": "BroadsidePoolPlanner"}]},
        {"name": "LevelsContainer", "components": [{"type": "LevelsContainer", "Levels": [{"ref": s["name"]} for s in stages]}]},
        *stages,
        *hud(),
    ]}

def hud():
    """The mission interface: heads-up bars, pause, leave and result windows, floating news (one template)."""
    return [{"name": "Canvas", "template": asset("UI/MissionInterface")}]

def sides(left, right):
    return left + right

# ---- trigger assets ----
os.makedirs(ROOT + '/Resources/WinLoss', exist_ok=True)
for name, body in {
    "WL_KillAll": {"type": "KillAll"},
    "WL_PlayerDead": {"type": "KillSpecific", "killPlayer": True},
    "WL_KillBoss": {"type": "KillSpecific", "tags": ["Boss"], "team_target": "Enemy"},
    "WL_Time180": {"type": "TimeOut", "time": 180},
    "WL_Survive60": {"type": "TimeOut", "time": 60},
    "WL_PlayerFirst": {"type": "ComeFirstToPosition", "finisher": "Player", "first": True},
}.items():
    write(f"{ROOT}/Resources/WinLoss/{name}.json", body)

# ---- Mission 1 ----
m1 = [
    stage(0, "Skirmish at the Shoals", "task_m1_s0", [
        ship("Schooner A", "Schooner", -28, 62), ship("Schooner B", "Schooner", 30, 85, 180),
        ship("Frigate A", "Frigate", -24, 140)],
        win=[["WL_KillAll"]], islands=[island("Shoal West", -70, 60, 22, 30), island("Shoal East", 72, 180, 18, 26)]),
    stage(1, "The Easier Prize", "task_m1_s1", [
        ship("Frigate B", "Frigate", 26, 100, 180), ship("Schooner C", "Schooner", -30, 140),
        ship("Merchant", "Brig_player", 60, 60, 180, team="Enemy_Easier")],
        win=[["WL_KillAll"]], loss=[["WL_Time180"]], islands=[island("Reef", -68, 200, 20, 40)]),
    stage(2, "The Flagship", "task_m1_s2", [
        ship("Flagship", "Galleon", 28, 160, 0, tags=("Ship", "Boss")), ship("Escort", "Frigate", -30, 110)],
        win=[["WL_KillBoss"]], islands=[island("Cape", 70, 90, 24, 36)]),
]
write(ROOT + '/Scenes/Mission_Mission_1.json', scene(m1))

# ---- Tutorial: sail off and leave, sink a ship, win a stage ----
tut = [
    stage(0, "Set Sail", "task_tut_s0", [], win=[["WL_KillAll"]]),
    stage(1, "First Blood", "task_tut_s1", [ship("Lone Schooner", "Schooner", -22, 120)], win=[["WL_KillAll"]]),
    stage(2, "A Stage Won", "task_tut_s2", [ship("Schooner D", "Schooner", 24, 110, 180), ship("Schooner E", "Schooner", -24, 150)],
          win=[["WL_KillAll"]], islands=[island("Islet", -65, 80, 18, 22)]),
]
write(ROOT + '/Scenes/Mission_Tutorial.json', scene(tut))

# ---- Mission 2 ----
m2 = [
    stage(0, "Crossfire", "task_m2_s0", [ship("Frigate C", "Frigate", -30, 100), ship("Frigate D", "Frigate", 30, 130, 180)],
          win=[["WL_KillAll"]]),
    stage(1, "Hold Out", "task_m2_s1", [ship("Galleon B", "Galleon", 30, 170, 0), ship("Schooner F", "Schooner", -34, 90)],
          win=[["WL_Survive60"]], islands=[island("Rock", 70, 120, 20, 20)]),
    stage(2, "Run the Line", "task_m2_s2", [ship("Frigate E", "Frigate", -30, 90), ship("Frigate F", "Frigate", 30, 110, 180)],
          win=[["WL_PlayerFirst"]], finish=200),
]
write(ROOT + '/Scenes/Mission_Mission_2.json', scene(m2))

# ---- Bonus 1: one stage ----
b1 = [stage(0, "Treasure Fleet", "task_b1_s0", [ship("Galleon C", "Galleon", -30, 120), ship("Galleon D", "Galleon", 30, 150, 180),
                                                  ship("Schooner G", "Schooner", -26, 190, 0)], win=[["WL_KillAll"]])]
write(ROOT + '/Scenes/Mission_Bonus_1.json', scene(b1))
print("ok")

# The files go out in the content layout: the content formatter lays them out as every other content file.
subprocess.run(['dotnet', 'run', '--project', str(pathlib.Path(ROOT).parent / 'tools/ContentFormat'), '--'] + WRITTEN,
               check=True, cwd=pathlib.Path(ROOT).parent)
