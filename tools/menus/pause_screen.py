import json, os
ROOT=os.path.join(os.path.dirname(os.path.abspath(__file__)),"..","..")
UI="Sandrift.Engine.UI."
def lab(key=None, size=30, color="#FFF3DC", depth=14, pivot="Center", text=None, align=None, width=None):
    c={"type":UI+"UILabel","fontSize":size,"color":color,"pivot":pivot,"depth":depth}
    if align: c["alignment"]=align
    if width: c["width"]=width; c["overflowMethod"]="ResizeHeight"
    if text is not None: c["mText"]=text
    comps=[c]
    if key: comps.append({"type":UI+"UILocalize","key":key})
    return comps
def spr(name, w, h, depth, color=None, sliced=True):
    c={"$type":UI+"UISprite","spriteName":name,"width":w,"height":h,"pivot":"Center","depth":depth}
    if sliced: c["type"]="Sliced"
    if color: c["color"]=color
    return c
def node(name, pos=(0,0), comps=None, children=None, active=None):
    n={"name":name,"position":[pos[0],pos[1],0]}
    if active is not None: n["active"]=active
    n["components"]=comps or []
    if children: n["children"]=children
    return n
def button(name, pos, key, calls, w=300, h=76, extra=None, sprite="button_warm", size=30):
    comps=[spr(sprite,w,h,30),{"type":UI+"UIBoxCollider","size":[w,h]}]
    if calls is not None: comps.append({"type":UI+"UIButton","onClick":{"calls":calls}})
    if extra: comps+=extra
    return node(name,pos,comps,[node("Label",(0,0),lab(key,size,depth=31))])
STATE={"$asset":"menus/StateActions"}
PAGES=[("01 Goals","menu_goals"),("02 Statistics","menu_statistics"),("03 Scores","menu_scores"),
       ("04 Settings","menu_settings"),("05 Language","menu_language"),("06 Credits","menu_credits")]
ROOT_MENU={"$ref":".","component":"Sandrift.UI.GuiPauseMenu"}
def container(children):
    return node("3 Container",(0,0),[{"type":UI+"UIWidget","width":800,"height":720,"pivot":"Center","depth":11},
        {"type":UI+"UIBoxCollider","size":[800,600]},{"type":UI+"UIDragScrollView","scrollView":{"$ref":"Content/Drag Panel","component":UI+"UIScrollView"}}],children)
BACK=lambda h=560: node("Backing",(0,-10-(h-560)//2),[spr("panel_dark",760,h,12,"#FFFFFFD9")])
P="Content/Drag Panel/Pages/"
goals=node("01 Goals",(0,0),[{"type":"Sandrift.UI.MenuPage"}],[container([BACK(),
    node("Level",(0,200),lab(None,34,depth=15,text="")),
    node("Medal",(-200,200),[spr("icon_trophy",44,44,15,sliced=False)]),
    # The stars are tinted black: they sit on a cream card, which the dark backing would otherwise swallow.
    node("Stars",(0,150),[],[node("Star Backing",(0,0),[spr("panel",176,56,14)])]+
        [node("Star %d"%i,(-50+50*i,0),[spr("star_full",40,40,15,"#000000CC",sliced=False)]) for i in range(3)]),
    node("Goals",(-330,100),[{"type":UI+"UIGrid","arrangement":"Vertical","cellWidth":660,"cellHeight":60}]),
    node("Empty",(0,40),lab("goals_all_complete",30,depth=15),active=False),
    node("Goal Message",(0,-200),lab("goal_message_complete",26,"#F4C56A",depth=15),active=False),
])])
statsP=node("02 Statistics",(0,0),[{"type":"Sandrift.UI.MenuPage"}],[container([BACK()]),
    node("2 Draggable Panel",(0,310),[{"type":UI+"UIPanel","depth":13,"clipping":"SoftClip","baseClipRegion":[0,-360,800,620]},
        {"type":UI+"UIScrollView","movement":"Vertical","disableDragIfFits":True}],
        # Rows a little closer than the other lists', so all fourteen fit on the backing without scrolling.
        [node("Rows",(-330,-70),[{"type":UI+"UIGrid","arrangement":"Vertical","cellWidth":660,"cellHeight":38}])])])
def overlay(name,pos,key,kind,w=300):
    return button(name,pos,key,[],w=w,h=64,extra=[{"$type":"Sandrift.UI.GuiSocialOverlayButton","type":kind}],sprite="button")
scoresP=node("03 Scores",(0,0),[{"type":"Sandrift.UI.MenuPage"}],[container([BACK(),
    node("Message",(0,60),lab(None,28,depth=15,text="",width=600)),
    node("List",(-330,180),[{"type":UI+"UIGrid","arrangement":"Vertical","cellWidth":660,"cellHeight":44}]),
    overlay("Sign In",(0,-60),"gc_sign_in","SignIn"),
    node("Service Buttons",(0,-240),[],[overlay("Achievements",(-165,0),"gc_achievements","Achievements"),
        overlay("Leaderboards",(165,0),"gc_leaderboards","Leaderboards")],active=False),
])])
SETP=P+"04 Settings/3 Container/"
def reset_tutorial(name,key,asset):
    # Three to a row: the captions are smaller, so the longest fits its button.
    return button(name,(0,0),key,[],w=236,h=56,extra=[{"type":"Sandrift.UI.GuiResetTutorialButton","tutorial":{"$asset":asset}}],sprite="button",size=24)
def checkbox(name,key,extra):
    path=SETP+"Settings Table/"+name
    return node(name,(0,0),[{"$type":UI+"UISprite","spriteName":"checkbox_off","width":40,"height":40,"pivot":"Center","depth":16},
        {"type":UI+"UIBoxCollider","size":[300,44],"center":[130,0]},
        {"type":UI+"UIToggle","activeSprite":{"$ref":path+"/Tick","component":UI+"UISprite"}}]+extra,
        [node("Tick",(0,0),[{"$type":UI+"UISprite","spriteName":"checkbox_on","width":40,"height":40,"pivot":"Center","depth":17}]),
         node("Label",(34,0),lab(key,24,depth=17,pivot="Left",align="Left"))])
# The settings run lower than the other pages (the data-use button last): their backing reaches further down.
settingsP=node("04 Settings",(0,0),[{"type":"Sandrift.UI.MenuPage"}],[container([BACK(620),
    {"template":"templates/ui/widgets/SettingsPage","position":[0,-20,0]},
    # Fixed cells, not measured ones: a longer caption in another language must not move the rows.
    # The menu centres the tutorial row on the page by the number of buttons shown.
    node("Tutorial Table",(0,-112),[{"type":UI+"UIGrid","arrangement":"Horizontal","cellWidth":248,"cellHeight":56}],[
        reset_tutorial("1 Basic","tutorial_reset_title","tutorials/Basic"),
        reset_tutorial("2 Sandboard","tutorial_sandboard_reset_title","tutorials/Sandboard"),
        reset_tutorial("3 Wingsuit","tutorial_wingsuit_reset_title","tutorials/Wingsuit")]),
    # The switches line up under the vibration switch, their labels reaching right.
    node("Settings Table",(-200,-168),[{"type":UI+"UIGrid","arrangement":"Vertical","cellWidth":300,"cellHeight":52}],[
        checkbox("1 Wingsuit Tips","settings_wingsuit_tips",[{"type":"Sandrift.UI.GuiWingsuitTipsToggle"}]),
        checkbox("2 Cloud","settings_cloud",[{"type":"Sandrift.UI.GuiCloudToggle"}])]),
    # The last two buttons are a matched pair, a clear gap apart and from the switch above.
    button("Reset Progress",(0,-228),"settings_reset_progress_button",[],w=300,h=56,extra=[{"type":"Sandrift.UI.GuiResetProgressButton"}],sprite="button"),
    {"template":"templates/ui/widgets/ConsentButton","position":[0,-296,0]}])])
langP=node("05 Language",(0,0),[{"type":"Sandrift.UI.MenuPage"}],[container([BACK(),
    {"template":"templates/ui/widgets/LanguagePage","position":[0,0,0]}])])
creditsP=node("06 Credits",(0,0),[{"type":"Sandrift.UI.MenuPage"}],[container([BACK(),
    node("Credits Label",(0,0),lab(None,22,depth=15,text="",width=700)+[{"type":"Sandrift.UI.GuiGetStringFromObject","stringObject":{"$asset":"menus/Credits"}}]),
    {"template":"templates/ui/widgets/CreditsSupportLabel","name":"Support Label","position":[0,-245,0]}])])
titles=[]
for n,k in PAGES:
    titles.append(node(n,(0,0),lab(k,34,depth=3)+[{"type":UI+"UIBoxCollider","size":[200,100]},
        {"type":UI+"UIButton","onClick":{"calls":[{"target":ROOT_MENU,"methodName":"TitleClick","argument":"Object","objectArgument":{"$ref":"Content/Title Panel/Titles/"+n}}]}}]))
sidebar=node("Sidebar",(0,0),[{"type":UI+"UIPanel","depth":14,"clipping":"HardClip","baseClipRegion":[0,0,1280,720]}],[
    node("Backing",(0,0),[dict(spr("panel_dark",420,720,1,"#FFFFFFB3"),
        leftAnchor={"target":{"$ref":"Sidebar"},"relative":0.6667,"absolute":0},
        rightAnchor={"target":{"$ref":"Sidebar"},"relative":1,"absolute":0},
        bottomAnchor={"target":{"$ref":"Sidebar"},"relative":0,"absolute":0},
        topAnchor={"target":{"$ref":"Sidebar"},"relative":1,"absolute":0})]),
    node("Buttons",(0,0),[{"type":UI+"UIWidget","width":0,"height":0,"pivot":"Center","depth":2,
        "leftAnchor":{"target":{"$ref":"Sidebar"},"relative":0.8333,"absolute":0}}],[
        node("Title",(0,250),lab("screen_pause",48,depth=32)+[{"type":"Sandrift.Rendering.GuiFogColor","multiplier":0.2,"blendColor":"#FFF3DC","blendValue":0.65}]),
        button("Resume",(0,90),"pause_resume",[{"target":STATE,"methodName":"ChangeState","argument":"String","stringArgument":"Gameplay"}]),
        button("Photo",(0,-20),"screen_photo_mode",[{"target":STATE,"methodName":"ChangeState","argument":"String","stringArgument":"PhotoMode"}],sprite="button"),
        button("Home",(0,-130),"pause_home",[],extra=[{"type":"Sandrift.UI.GuiHomeButton","requiredState":"Pause"}],sprite="button"),
    ])])
back=node("Back Button",(0,0),[{"type":UI+"UIPanel","depth":15}],[
    node("Back",(0,0),[dict(spr("button",200,64,30),leftAnchor={"target":{"$ref":"."},"relative":0,"absolute":16},
        bottomAnchor={"target":{"$ref":"."},"relative":0,"absolute":16}),{"type":UI+"UIBoxCollider","size":[200,64]},
        {"type":UI+"UIButton"},{"type":UI+"UIButtonScale","hover":[1.06,1.06,1],"pressed":[0.95,0.95,1]},
        {"type":"Sandrift.Core.ChangeGameState","requiredState":"Menu","returnToPreviousState":True}],
        [node("Icon",(-64,0),[spr("icon_arrow_left",40,40,31,sliced=False)]),node("Label",(16,0),lab("screen_back",28,depth=31))])],active=False)
# The content's origin: a sixth in from the left beside the sidebar; the menu moves it to the middle when full width.
content=node("Content",(0,0),[{"type":UI+"UIWidget","width":0,"height":0,"pivot":"Center","depth":0,
        "leftAnchor":{"target":{"$ref":"."},"relative":0.1667,"absolute":0}}],[
    node("Title Panel",(0,300),[{"type":UI+"UIPanel","depth":12,"clipping":"SoftClip","clipSoftness":[60,4],"baseClipRegion":[0,0,853,200]}],
        # The titles read on a dark band; the menu keeps it under the clip region as the titles slide.
        [node("Titles",(0,0),[]),node("Backing",(0,0),[spr("panel_dark",853,64,0,"#FFFFFFE6")])]),
    node("Drag Panel",(0,0),[{"type":UI+"UIPanel","depth":11,"clipping":"SoftClip","clipSoftness":[30,4],"baseClipRegion":[0,0,853,720]},
        {"type":UI+"UIScrollView","movement":"Horizontal","dragEffect":"MomentumAndSpring"}],
        [node("Pages",(0,0),[{"type":UI+"UIGrid","arrangement":"Horizontal","cellWidth":853,"cellHeight":720,"hideInactive":False},
            {"type":UI+"UICenterOnChild","springStrength":10}],[goals,statsP,scoresP,settingsP,langP,creditsP])]),
])
content["children"][0]["children"][0]["children"]=titles
def ref(p,c=None):
    r={"$ref":p}
    if c: r["component"]=c
    return r
menu={"type":"Sandrift.UI.GuiPauseMenu",
 "menuPages":[ref(P+n,"Sandrift.UI.MenuPage") for n,_ in PAGES],
 "hiddenPagesParent":ref("Hidden Pages"),
 # A page's own panel clips this far inside its backing: the panel sprite's drawn rim.
 "pageClipInset":12,
 "stats":{"rowName":"Stat","listTrans":ref(P+"02 Statistics/2 Draggable Panel/Rows"),"rowPrefab":{"$asset":"templates/ui/widgets/MenuRow"},
    "grid":ref(P+"02 Statistics/2 Draggable Panel/Rows",UI+"UIGrid"),"containerWidget":ref(P+"02 Statistics/3 Container"),"maxWidthPadding":300},
 "statsToUse":[{"variableName":v,"localizedFlag":"stat_"+v,"suffix":s} for v,s in [
    ("metersTravelled","stat_suffix_metres"),("bestDistance","stat_suffix_metres"),("bestTotalScore",""),("bestChainScore",""),
    ("coins",""),("flipsLanded",""),("mostFlipsInOneJump",""),("timesJumped",""),("chasmsJumped",""),("furthestJump","stat_suffix_metres"),
    ("metersFlown","stat_suffix_metres"),("rocksSmashed",""),("totalPlayTime","stat_suffix_seconds"),("crashCount","")]],
 "creditLabel":ref(P+"06 Credits/3 Container/Credits Label","Sandrift.UI.GuiGetStringFromObject"),
 "languageSelect":ref(P+"05 Language/3 Container/LanguagePage","Sandrift.UI.GuiLanguageSelect"),
 "sidebarPanel":ref("Sidebar",UI+"UIPanel"),"backButtonPanel":ref("Back Button"),"pauseMenuDragPanel":ref("Content/Drag Panel",UI+"UIPanel"),
 "titleContainerPanel":ref("Content/Title Panel",UI+"UIPanel"),
 "sidebarTrans":ref("Sidebar"),"contentTrans":ref("Content"),"titlePanelTrans":ref("Content/Title Panel"),
 "titleContainerTrans":ref("Content/Title Panel/Titles"),"pauseMenuDragPanelTran":ref("Content/Drag Panel"),
 "pauseMenuPageGrid":ref("Content/Drag Panel/Pages",UI+"UIGrid"),"horzScrollView":ref("Content/Drag Panel",UI+"UIScrollView"),
 "goals":{"rowName":"Goal","listTrans":ref(P+"01 Goals/3 Container/Goals"),"rowPrefab":{"$asset":"templates/ui/widgets/MenuGoalRow"},
    "grid":ref(P+"01 Goals/3 Container/Goals",UI+"UIGrid"),"containerWidget":ref(P+"01 Goals/3 Container"),
    "emptyMessage":ref(P+"01 Goals/3 Container/Empty"),"maxWidthPadding":140},
 "goalLevelLabel":ref(P+"01 Goals/3 Container/Level",UI+"UILabel"),
 "goalLevelStars":[ref(P+"01 Goals/3 Container/Stars/Star %d"%i,UI+"UISprite") for i in range(3)],
 "goalMessage":ref(P+"01 Goals/3 Container/Goal Message"),"goalMedal":ref(P+"01 Goals/3 Container/Medal"),
 "scores":{"rowName":"Score","listTrans":ref(P+"03 Scores/3 Container/List"),"rowPrefab":{"$asset":"templates/ui/widgets/MenuRow"},
    "grid":ref(P+"03 Scores/3 Container/List",UI+"UIGrid"),"containerWidget":ref(P+"03 Scores/3 Container"),"maxWidthPadding":300},
 "scoreMessage":ref(P+"03 Scores/3 Container/Message"),"scoreMessageTrans":ref(P+"03 Scores/3 Container/Message"),
 "scoreMessageLabel":ref(P+"03 Scores/3 Container/Message",UI+"UILabel"),"listContainer":ref(P+"03 Scores/3 Container/List"),
 "signInButton":ref(P+"03 Scores/3 Container/Sign In"),"showGCButtons":ref(P+"03 Scores/3 Container/Service Buttons"),
 "tutorialTable":ref(SETP+"Tutorial Table",UI+"UIGrid"),"settingsTable":ref(SETP+"Settings Table",UI+"UIGrid"),
 "resetTutorialMainButton":ref(SETP+"Tutorial Table/1 Basic"),"resetTutorialSandboardButton":ref(SETP+"Tutorial Table/2 Sandboard"),
 "resetTutorialWingsuitButton":ref(SETP+"Tutorial Table/3 Wingsuit"),"wingsuitTipObject":ref(SETP+"Settings Table/1 Wingsuit Tips"),
 "icloudObject":ref(SETP+"Settings Table/2 Cloud"),
 "titleScrolling":True,"titleFading":True,"titleFadedAlpha":0.45,
 "titleBacking":ref("Content/Title Panel/Backing",UI+"UISprite"),"panelHiding":False,"enableNestedPanels":False,
}
# Two screen components on one object: the first must not switch the object off on waking, or the
# second would wake (and register) only when the object is next shown; the second switches it off.
screen={"type":"Sandrift.UI.GuiScreen","associatedState":"Pause","disableOnAwake":False,"screenDelay":0,
 "screenTransition":{"name":"Show PauseScreen","useBlur":True,"useDefaultTransitionSpeed":True,"autoDisable":True,"preventsGameStateChange":True,
  "animationComponents":[{"name":"Fade","type":"Opacity","easeType":"linear","panels":[{"$ref":"."}],"opacity":{"min":0,"max":1}}]}}
# The same object is the main menu opened from the title: full width, with the back button.
menu_screen={"type":"Sandrift.UI.GuiScreen","associatedState":"Menu","disableOnAwake":True,"screenDelay":0,
 "screenTransition":{"name":"Show MenuScreen","useBlur":True,"useDefaultTransitionSpeed":True,"autoDisable":True,"preventsGameStateChange":True,
  "animationComponents":[{"name":"Fade","type":"Opacity","easeType":"linear","panels":[{"$ref":"."}],"opacity":{"min":0,"max":1}}]}}
root={"name":"PauseScreen","components":[{"type":UI+"UIPanel","depth":10,"alpha":0},screen,menu_screen,menu],
 "children":[sidebar,back,content,node("Hidden Pages",(0,0),[],active=False)]}
hdr="// Generated by tools/menus/pause_screen.py: the pause menu and the main menu. Six pages (goals, statistics, scores,\n// settings, language, credits) in a row under a title bar: paused, on the left two thirds with the sidebar (resume,\n// photo mode, home) on the right; opened from the title, full width with a back button.\n"
open(os.path.join(ROOT,"assets/templates/ui/screens/PauseScreen.json"),"w").write(hdr+json.dumps(root,indent=1,ensure_ascii=False)+"\n")
row=lambda name,extra: {"name":name,"layer":"UI","components":[dict({"type":"Sandrift.UI.UIRow","obj":{"$ref":"."},"trans":{"$ref":"."},
   "label":{"$ref":"Label","component":UI+"UILabel"},"activeColor":[1,0.953,0.863,1],"disabledColor":[1,0.953,0.863,0.4]},**extra)],
 "children":[{"name":"Label","layer":"UI","components":[{"type":UI+"UILabel","fontSize":24,"pivot":"Left","alignment":"Left","depth":16,"color":"#FFF3DC"}]}]}
r=row("MenuRow",{"subLabel":{"$ref":"Sub Label","component":UI+"UILabel"}})
r["children"].append({"name":"Sub Label","layer":"UI","position":[660,0,0],"components":[{"type":UI+"UILabel","fontSize":24,"pivot":"Right","alignment":"Right","depth":16,"color":"#F4C56A"}]})
open(os.path.join(ROOT,"assets/templates/ui/widgets/MenuRow.json"),"w").write("// Generated by tools/menus/pause_screen.py: a menu list row, label on the left and value on the right.\n"+json.dumps(r,indent=1)+"\n")
g=row("MenuGoalRow",{"strikethrough":{"$ref":"Strikethrough"}})
g["children"].append({"name":"Strikethrough","layer":"UI","position":[0,0,0],"active":False,"components":[{"type":UI+"UISprite","spriteName":"divider","color":"#FFF3DC80","pivot":"Left","width":640,"height":3,"depth":17}]})
open(os.path.join(ROOT,"assets/templates/ui/widgets/MenuGoalRow.json"),"w").write("// Generated by tools/menus/pause_screen.py: a goal row of the pause menu, struck through when done.\n"+json.dumps(g,indent=1)+"\n")
