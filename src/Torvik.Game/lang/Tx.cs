/*
 * Holds the ids by which the game's code asks for player-facing texts, and none of the texts
 * themselves. Each nested class owns its static fields, which the runtime fills through K before
 * they are first read, so no class has to be set up before another. A field's value is a TextKey
 * whose Id has to equal, character for character, what stands before the "=" on a line that
 * TextTable.Parse accepts. The ids carry no language, so the same keys serve the English and the
 * Turkish table. Adding a text takes a field here and a line in the file of each language.
 */
namespace Torvik.Game.Languages;

/// <summary>
/// Every key of the language tables, by the part of the game that shows it. Code reads texts only
/// through these fields (<c>Lang.Of(world)[Tx.Menu.Play]</c>); each field is written once, here, as
/// <c>Tx.Area.Name</c> wherever it is used.
/// </summary>
public static class Tx
{
    /// <summary>
    /// Private, yet within reach of the nested classes, because a nested type may use its outer
    /// type's private members. The id is stored unchecked: K("Menu.Play") would compile and run,
    /// but Parse refuses a line with capitals as "not a key = text line", so TextTable.TryGet could
    /// not find it. Keep ids to what TextTable.IsKey accepts. K reads no static state, so the order
    /// of the fields below has no effect on their values.
    /// </summary>
    private static TextKey K(string id) => new(id);

    /// <summary>How the language writes numbers, and the language's own name.</summary>
    public static class Number
    {
        /// <summary>The decimal mark: "." or ",".</summary>
        public static readonly TextKey Decimal = K("number.decimal");
        /// <summary>
        /// Like the decimal mark, this is looked up as a text, so a language can write it its own
        /// way. Parse cuts a line at its first "=" and trims both sides, and leaves other marks
        /// such as "." "," and "%" as they are.
        /// </summary>
        public static readonly TextKey Percent = K("number.percent");
        public static readonly TextKey Times = K("number.times");
        /// <summary>
        /// The id starts with "language." although the class is Number. Nothing derives an id from
        /// the class or field around it, so search the tables for the string in K(...), not for the
        /// C# name.
        /// </summary>
        public static readonly TextKey LanguageName = K("language.name");
    }

    /// <summary>What a course file's loader refuses, as the editor and MY COURSES show it beside the field's name.</summary>
    public static class CourseFile
    {
        /// <summary>
        /// The ids from here to the end of the class share the prefix "course-file.", which keeps
        /// them apart from similar editor texts: CourseFile.NotANumber is
        /// "course-file.not-a-number", while Editor.NotANumber is "editor.not-a-number". They are
        /// two table entries, so rewording one leaves the other as it was.
        /// </summary>
        public static readonly TextKey OutOfRange = K("course-file.out-of-range");
        public static readonly TextKey Missing = K("course-file.missing");
        public static readonly TextKey UnknownPiece = K("course-file.unknown-piece");
        public static readonly TextKey NotOneOf = K("course-file.not-one-of");
        public static readonly TextKey NotAField = K("course-file.not-a-field");
        public static readonly TextKey NotAFieldOf = K("course-file.not-a-field-of");
        /// <summary>
        /// Paired by name with AtCourseOnly further down. Lookup compares whole ids, so
        /// "course-file.at-course" does not also match "course-file.at-course-only"; each needs its
        /// own line in the tables.
        /// </summary>
        public static readonly TextKey AtCourse = K("course-file.at-course");
        public static readonly TextKey AtPiece = K("course-file.at-piece");
        public static readonly TextKey NotANumber = K("course-file.not-a-number");
        public static readonly TextKey NotWhole = K("course-file.not-whole");
        public static readonly TextKey NotText = K("course-file.not-text");
        public static readonly TextKey NotTrueFalse = K("course-file.not-true-false");
        /// <summary>
        /// Five ids name kinds of value: text, list, object, true-false and number. Being separate
        /// entries, they can be worded to suit a sentence they are put into, without touching
        /// messages such as NotText or NotANumber.
        /// </summary>
        public static readonly TextKey KindText = K("course-file.kind-text");
        public static readonly TextKey KindList = K("course-file.kind-list");
        public static readonly TextKey KindObject = K("course-file.kind-object");
        public static readonly TextKey KindTrueFalse = K("course-file.kind-true-false");
        public static readonly TextKey KindNumber = K("course-file.kind-number");
        public static readonly TextKey Unusable = K("course-file.unusable");
        public static readonly TextKey WholeTooBig = K("course-file.whole-too-big");
        public static readonly TextKey Length = K("course-file.length");
        public static readonly TextKey ZeroAngle = K("course-file.zero-angle");
        public static readonly TextKey TooTight = K("course-file.too-tight");
        public static readonly TextKey TooSteepSlope = K("course-file.too-steep-slope");
        public static readonly TextKey TooSteep = K("course-file.too-steep");
        public static readonly TextKey MedalOrder = K("course-file.medal-order");
        /// <summary>
        /// This id and the next differ in their last word only, "one" against "count". Both are
        /// complete keys, so a table that has just one of them leaves the other without a text, and
        /// Parse reports nothing, since it does not know which keys the code expects.
        /// </summary>
        public static readonly TextKey PointsNotOne = K("course-file.points-not-one");
        public static readonly TextKey PointsNotCount = K("course-file.points-not-count");
        public static readonly TextKey EndWithCheckpoint = K("course-file.end-with-checkpoint");
        public static readonly TextKey NeedsCheckpoint = K("course-file.needs-checkpoint");
        public static readonly TextKey NoPieces = K("course-file.no-pieces");
        public static readonly TextKey TooManyPieces = K("course-file.too-many-pieces");
        public static readonly TextKey TooManyProps = K("course-file.too-many-props");
        public static readonly TextKey TooLong = K("course-file.too-long");
        public static readonly TextKey TooManyHazards = K("course-file.too-many-hazards");
        public static readonly TextKey TooManyTriangles = K("course-file.too-many-triangles");
        public static readonly TextKey TooCloseToFloor = K("course-file.too-close-to-floor");
        public static readonly TextKey FloorNoneRaised = K("course-file.floor-none-raised");
        public static readonly TextKey FloorNoneOver = K("course-file.floor-none-over");
        public static readonly TextKey CheckpointEarly = K("course-file.checkpoint-early");
        public static readonly TextKey CheckpointTwice = K("course-file.checkpoint-twice");
        /// <summary>
        /// The "not-object" and "not-array" ids have one entry for each part of the file they speak
        /// of (file, check, medals, track, props, piece, prop). A new part of that sort needs its
        /// own field and its own line in each table.
        /// </summary>
        public static readonly TextKey FileNotObject = K("course-file.file-not-object");
        public static readonly TextKey CheckNotObject = K("course-file.check-not-object");
        public static readonly TextKey MedalsNotObject = K("course-file.medals-not-object");
        public static readonly TextKey TrackNotArray = K("course-file.track-not-array");
        public static readonly TextKey PropsNotArray = K("course-file.props-not-array");
        public static readonly TextKey PieceNotObject = K("course-file.piece-not-object");
        public static readonly TextKey PropNotObject = K("course-file.prop-not-object");
        public static readonly TextKey AtCourseOnly = K("course-file.at-course-only");
        public static readonly TextKey AtPieceOnly = K("course-file.at-piece-only");
        public static readonly TextKey FileMissing = K("course-file.file-missing");
        public static readonly TextKey NotACourseFile = K("course-file.not-a-course-file");
        /// <summary>
        /// Two entries for one refusal, the second with the suffix "-unknown". Choosing between
        /// them is up to the calling code; the table lookup does not fall back from the longer id
        /// to the shorter.
        /// </summary>
        public static readonly TextKey TooBig = K("course-file.too-big");
        public static readonly TextKey TooBigUnknown = K("course-file.too-big-unknown");
        public static readonly TextKey Unreadable = K("course-file.unreadable");
        /// <summary>
        /// Digits are allowed in ids, so "utf8" passes TextTable.IsKey; "UTF8" would not, as
        /// capitals are refused.
        /// </summary>
        public static readonly TextKey NotUtf8 = K("course-file.not-utf8");
        public static readonly TextKey NotJson = K("course-file.not-json");
        public static readonly TextKey BrokenText = K("course-file.broken-text");
        public static readonly TextKey ValueUnreadable = K("course-file.value-unreadable");
        public static readonly TextKey NeedsFixing = K("course-file.needs-fixing");
    }

    /// <summary>The options window.</summary>
    public static class Options
    {
        public static readonly TextKey Title = K("options.title");
        /// <summary>
        /// The four tab ids put "tab" in the middle ("options.tab.game") where the field has it
        /// last (GameTab). Renaming the field is a C# change alone; changing the id means changing
        /// the same id in each language file too.
        /// </summary>
        public static readonly TextKey GameTab = K("options.tab.game");
        public static readonly TextKey SoundTab = K("options.tab.sound");
        public static readonly TextKey ControlsTab = K("options.tab.controls");
        public static readonly TextKey AccessTab = K("options.tab.access");
        /// <summary>
        /// Inside this class the plain name Window means this field and hides the class Tx.Window.
        /// From outside, Tx.Options.Window is this key and Tx.Window.Ok is a key of the other
        /// class.
        /// </summary>
        public static readonly TextKey Window = K("options.window");
        public static readonly TextKey Riding = K("options.riding");
        public static readonly TextKey Fullscreen = K("options.fullscreen");
        public static readonly TextKey WindowSize = K("options.window-size");
        public static readonly TextKey Vsync = K("options.vsync");
        /// <summary>
        /// "options.graphics" is an entry in its own right beside "options.graphics.low",
        /// ".medium", ".high" and ".auto". The dots build no tree: TextTable keeps one flat
        /// dictionary, so a table may hold the four longer ids and still have nothing for this one.
        /// </summary>
        public static readonly TextKey Graphics = K("options.graphics");
        public static readonly TextKey GraphicsLow = K("options.graphics.low");
        public static readonly TextKey GraphicsMedium = K("options.graphics.medium");
        public static readonly TextKey GraphicsHigh = K("options.graphics.high");
        public static readonly TextKey GraphicsAuto = K("options.graphics.auto");
        public static readonly TextKey WindowKeys = K("options.window-keys");
        public static readonly TextKey CameraDistance = K("options.camera-distance");
        public static readonly TextKey Steering = K("options.steering");
        public static readonly TextKey TiltSensitivity = K("options.tilt-sensitivity");
        public static readonly TextKey Ghosts = K("options.ghosts");
        /// <summary>
        /// A longer text may hold line breaks. A table line ends at the real line break, so a break
        /// inside the text is written as a backslash and an n, which Parse turns into a newline
        /// after trimming. A break written at the very end therefore survives, while spaces there
        /// are lost.
        /// </summary>
        public static readonly TextKey RidingTip = K("options.riding-tip");
        public static readonly TextKey Saved = K("options.saved");
        public static readonly TextKey Volumes = K("options.volumes");
        public static readonly TextKey Master = K("options.master");
        public static readonly TextKey Effects = K("options.effects");
        public static readonly TextKey Ambience = K("options.ambience");
        public static readonly TextKey Music = K("options.music");
        public static readonly TextKey SoundTip = K("options.sound-tip");
        /// <summary>
        /// On and Off are general words, not tied to one option by their ids. Rewording either in a
        /// table changes it wherever this key is shown, so the word has to suit each of those
        /// places.
        /// </summary>
        public static readonly TextKey On = K("options.on");
        public static readonly TextKey Off = K("options.off");
        public static readonly TextKey Reading = K("options.reading");
        /// <summary>
        /// The word for the option, with the id "options.language". A language's own name is
        /// another key, Number.LanguageName ("language.name").
        /// </summary>
        public static readonly TextKey Language = K("options.language");
        public static readonly TextKey InterfaceScale = K("options.interface-scale");
        public static readonly TextKey AccessTip = K("options.access-tip");
    }

    /// <summary>The options window's controls page and what rebinding says.</summary>
    public static class Bindings
    {
        /// <summary>
        /// A single key under the "bind." prefix. The names of the actions themselves are in the
        /// class Actions, under "action.".
        /// </summary>
        public static readonly TextKey Action = K("bind.action");
        public static readonly TextKey Keyboard = K("bind.keyboard");
        /// <summary>
        /// "bind.gamepad" has a text of its own, and so do "bind.gamepad.none" and
        /// "bind.gamepad.named" below. Code that picks among the three must name the field it
        /// wants, as a lookup matches the full id.
        /// </summary>
        public static readonly TextKey Gamepad = K("bind.gamepad");
        public static readonly TextKey GamepadNone = K("bind.gamepad.none");
        public static readonly TextKey GamepadNamed = K("bind.gamepad.named");
        public static readonly TextKey How = K("bind.how");
        public static readonly TextKey Reset = K("bind.reset");
        public static readonly TextKey PressKey = K("bind.press-key");
        public static readonly TextKey PressButton = K("bind.press-button");
        /// <summary>
        /// Cleared, swapped-within and refused each come as two ids, ending in ".key" and
        /// ".control", while "bind.swapped" and "bind.moved" have one id each. A wording for those
        /// last two has to serve whichever device the caller is speaking of.
        /// </summary>
        public static readonly TextKey ClearedKey = K("bind.cleared.key");
        public static readonly TextKey ClearedControl = K("bind.cleared.control");
        public static readonly TextKey Swapped = K("bind.swapped");
        public static readonly TextKey Moved = K("bind.moved");
        public static readonly TextKey SwappedWithinKey = K("bind.swapped-within.key");
        public static readonly TextKey SwappedWithinControl = K("bind.swapped-within.control");
        public static readonly TextKey RefusedKey = K("bind.refused.key");
        public static readonly TextKey RefusedControl = K("bind.refused.control");
    }

    /// <summary>The options for seeing and motion: the colour-safe palette, the camera's motion, confetti, field of view, the one-hand keys.</summary>
    public static class Comfort
    {
        /// <summary>
        /// The prefix here is "comfort.", not "options.", though the texts belong to options as
        /// well. Keep new ids of this group under it, so that they sit together in the tables.
        /// </summary>
        public static readonly TextKey Column = K("comfort.column");
        public static readonly TextKey ColourSafe = K("comfort.colour-safe");
        public static readonly TextKey CameraShake = K("comfort.camera-shake");
        public static readonly TextKey CameraRoll = K("comfort.camera-roll");
        public static readonly TextKey Confetti = K("comfort.confetti");
        public static readonly TextKey FieldOfView = K("comfort.field-of-view");
        /// <summary>
        /// Parse trims the text, so a space typed before a unit in the table does not reach the
        /// screen. A gap between number and unit has to come from inside the text, as in "{0} deg",
        /// or from the code that joins them.
        /// </summary>
        public static readonly TextKey Degrees = K("comfort.degrees");
        public static readonly TextKey Tip = K("comfort.tip");
        /// <summary>
        /// "comfort.one-hand" and "comfort.one-hand.done" are separate entries; the second is not
        /// built by adding to the text of the first.
        /// </summary>
        public static readonly TextKey OneHand = K("comfort.one-hand");
        public static readonly TextKey OneHandDone = K("comfort.one-hand.done");
        /// <summary>
        /// Medal words exist under several ids: "comfort.medal.gold" here, "medal.gold" in Records
        /// and "ghost.gold" in Ghost. They share nothing at run time, so a short form can be set
        /// here without shortening the full word elsewhere.
        /// </summary>
        public static readonly TextKey GoldInitial = K("comfort.medal.gold");
        public static readonly TextKey SilverInitial = K("comfort.medal.silver");
        public static readonly TextKey BronzeInitial = K("comfort.medal.bronze");
    }

    /// <summary>The actions a player binds keys to.</summary>
    public static class Actions
    {
        /// <summary>
        /// Each id is spelled out by hand, not derived from an enum or from the field name. An
        /// action added to the game gets no text by itself: it needs a field here, a line in each
        /// table, and code that links the action to the field.
        /// </summary>
        public static readonly TextKey SteerLeft = K("action.steer-left");
        public static readonly TextKey SteerRight = K("action.steer-right");
        public static readonly TextKey Pedal = K("action.pedal");
        public static readonly TextKey Brake = K("action.brake");
        public static readonly TextKey Pause = K("action.pause");
        public static readonly TextKey Restart = K("action.restart");
    }

    /// <summary>Keys and gamepad controls whose names are words.</summary>
    public static class Keys
    {
        /// <summary>
        /// Only controls whose names are words need an entry here. The ids say "key." for the
        /// keyboard and, from PadStickLeft on, "pad." for the gamepad.
        /// </summary>
        public static readonly TextKey Escape = K("key.escape");
        public static readonly TextKey Backspace = K("key.backspace");
        public static readonly TextKey LeftShift = K("key.left-shift");
        public static readonly TextKey RightShift = K("key.right-shift");
        public static readonly TextKey LeftControl = K("key.left-control");
        public static readonly TextKey RightControl = K("key.right-control");
        public static readonly TextKey LeftAlt = K("key.left-alt");
        public static readonly TextKey RightAlt = K("key.right-alt");
        public static readonly TextKey Space = K("key.space");
        public static readonly TextKey Enter = K("key.enter");
        public static readonly TextKey Tab = K("key.tab");
        /// <summary>
        /// The name of the key on the keyboard. The editor's command is Editor.Delete
        /// ("editor.delete"), a separate entry, so a language can use a noun for one and a verb for
        /// the other.
        /// </summary>
        public static readonly TextKey Delete = K("key.delete");
        public static readonly TextKey PadStickLeft = K("pad.stick-left");
        public static readonly TextKey PadStickRight = K("pad.stick-right");
        /// <summary>
        /// The field says PadDirections and the id says "pad.dpad". The table is matched against
        /// the id.
        /// </summary>
        public static readonly TextKey PadDirections = K("pad.dpad");
        public static readonly TextKey PadLeftTrigger = K("pad.left-trigger");
        public static readonly TextKey PadRightTrigger = K("pad.right-trigger");
        public static readonly TextKey PadLeftClick = K("pad.left-click");
        public static readonly TextKey PadRightClick = K("pad.right-click");
        public static readonly TextKey PadStart = K("pad.start");
        public static readonly TextKey PadBack = K("pad.back");
        public static readonly TextKey PadGuide = K("pad.guide");
    }

    /// <summary>The ghost beside the player: the pause screen's chooser and the name over its head.</summary>
    public static class Ghost
    {
        /// <summary>
        /// An entry of its own rather than an empty text. An empty text would be accepted, though:
        /// "ghost.none =" parses to "" without a problem, and TryGet then answers true, so an empty
        /// line in a table is not the same as an absent one.
        /// </summary>
        public static readonly TextKey None = K("ghost.none");
        public static readonly TextKey Best = K("ghost.best");
        public static readonly TextKey Gold = K("ghost.gold");
        public static readonly TextKey Autopilot = K("ghost.autopilot");

        /// <summary>The chooser's label: "GHOST: {0}".</summary>
        public static readonly TextKey Choice = K("ghost.choice");

        /// <summary>A pace ghost still being ridden: "{0} (RIDING...)".</summary>
        public static readonly TextKey Riding = K("ghost.riding");
    }

    /// <summary>The menu's panels: title, main menu, course list, settings, loading and quit prompt.</summary>
    public static class Menu
    {
        public static readonly TextKey TagLine = K("menu.tag-line");
        /// <summary>
        /// The prompts come one for each device, and there is no plain "menu.prompt" to fall back
        /// on. Code showing a prompt has to know which device it is speaking of before it picks the
        /// key.
        /// </summary>
        public static readonly TextKey PromptKeyboard = K("menu.prompt.keyboard");
        public static readonly TextKey PromptGamepad = K("menu.prompt.gamepad");
        public static readonly TextKey Quit = K("menu.quit");
        public static readonly TextKey Play = K("menu.play");
        public static readonly TextKey FreeRide = K("menu.free-ride");
        /// <summary>
        /// Inside Menu the plain name Market is this key and hides the class Tx.Market. From
        /// outside, Tx.Menu.Market is the key "menu.market", and Tx.Market.Buy belongs to the
        /// class.
        /// </summary>
        public static readonly TextKey Market = K("menu.market");
        public static readonly TextKey Settings = K("menu.settings");
        public static readonly TextKey Website = K("menu.website");
        public static readonly TextKey Community = K("menu.community");
        public static readonly TextKey SelectCourse = K("menu.select-course");
        public static readonly TextKey OpenNext = K("menu.open-next");
        /// <summary>
        /// Split by device in the same way as the prompts above, so the two choices should follow
        /// the same rule and not show a keyboard prompt beside a gamepad hint.
        /// </summary>
        public static readonly TextKey WatchKeyKeyboard = K("menu.watch-key.keyboard");
        public static readonly TextKey WatchKeyGamepad = K("menu.watch-key.gamepad");
        /// <summary>
        /// The id is "menu.lock", without the "ed" of the field name.
        /// </summary>
        public static readonly TextKey Locked = K("menu.lock");
        public static readonly TextKey WinToOpen = K("menu.win-to-open");
        public static readonly TextKey HowToSteer = K("menu.how-to-steer");
        /// <summary>
        /// Tilt and OnScreen each have a second id ending in ".line". A third way to steer would
        /// need both ids, and its own hints in Session.
        /// </summary>
        public static readonly TextKey Tilt = K("menu.tilt");
        public static readonly TextKey TiltLine = K("menu.tilt.line");
        public static readonly TextKey OnScreen = K("menu.on-screen");
        public static readonly TextKey OnScreenLine = K("menu.on-screen.line");
        public static readonly TextKey Active = K("menu.active");
        public static readonly TextKey Applies = K("menu.applies");
        public static readonly TextKey MoreOptions = K("menu.more-options");
        public static readonly TextKey Loading = K("menu.loading");
        public static readonly TextKey LoadingTip = K("menu.loading.tip");
        /// <summary>
        /// A "#" may stand inside this or another text. Parse takes a line as a comment only if "#"
        /// is its first character after leading spaces, so "menu.course-number = #{0}" is kept
        /// whole.
        /// </summary>
        public static readonly TextKey CourseNumber = K("menu.course-number");
        /// <summary>
        /// "menu.quit" above, "menu.quit.question" and "menu.quit.saved" are three texts. Changing
        /// the wording of the first does not carry over to the question.
        /// </summary>
        public static readonly TextKey QuitQuestion = K("menu.quit.question");
        public static readonly TextKey QuitSaved = K("menu.quit.saved");
        public static readonly TextKey Cancel = K("menu.cancel");
        public static readonly TextKey Create = K("menu.create");
        /// <summary>
        /// The id is "menu.my-courses"; the title in the editor's group is Editor.MyCourses, with
        /// the id "mine.title". If both should read alike, change both lines in the table.
        /// </summary>
        public static readonly TextKey MyCourses = K("menu.my-courses");
    }

    /// <summary>The bike market.</summary>
    public static class Market
    {
        /// <summary>
        /// The first eight ids start with "bike.", the rest with "market.". Each bike has two, its
        /// name and a longer ".line", so a new bike needs both fields and two lines in each table.
        /// </summary>
        public static readonly TextKey City = K("bike.city");
        public static readonly TextKey Bmx = K("bike.bmx");
        public static readonly TextKey Mountain = K("bike.mountain");
        public static readonly TextKey Road = K("bike.road");
        public static readonly TextKey CityLine = K("bike.city.line");
        public static readonly TextKey BmxLine = K("bike.bmx.line");
        public static readonly TextKey MountainLine = K("bike.mountain.line");
        public static readonly TextKey RoadLine = K("bike.road.line");
        public static readonly TextKey Free = K("market.free");
        public static readonly TextKey Buy = K("market.buy");
        /// <summary>
        /// "market.select" and "market.selected" differ by two letters but are unrelated entries,
        /// one worded as something to do and the other as a state. Check which of the two a table
        /// line is for when editing it.
        /// </summary>
        public static readonly TextKey Select = K("market.select");
        public static readonly TextKey Selected = K("market.selected");
        public static readonly TextKey Equipped = K("market.equipped");
        public static readonly TextKey Owned = K("market.owned");
        public static readonly TextKey NotEnough = K("market.not-enough");
        public static readonly TextKey YouNeed = K("market.you-need");
    }

    /// <summary>The game's own courses by scene: 1 to 24, then the free ride.</summary>
    public static class Courses
    {
        /// <summary>
        /// Indexed from 0 while the ids count from 1: Titles[0] is "course.1", Titles[6] is
        /// "course.7" and Titles[23] is "course.24". Index 24 throws, as the free ride is not in
        /// the array. The order is the link between a course and its title, so put a new course at
        /// the end, since an insertion would shift each title after it. "readonly" guards the array
        /// reference, not its elements, so treat the shared array as read only.
        /// </summary>
        public static readonly TextKey[] Titles =
        [
            K("course.1"), K("course.2"), K("course.3"), K("course.4"), K("course.5"), K("course.6"),
            K("course.7"), K("course.8"), K("course.9"), K("course.10"), K("course.11"), K("course.12"),
            K("course.13"), K("course.14"), K("course.15"), K("course.16"), K("course.17"), K("course.18"),
            K("course.19"), K("course.20"), K("course.21"), K("course.22"), K("course.23"), K("course.24"),
        ];

        /// <summary>
        /// Kept apart from Titles, so code going from a scene to its title has to test for the free
        /// ride before it indexes the array.
        /// </summary>
        public static readonly TextKey FreeTitle = K("course.free");
    }

    /// <summary>The riding display, its controls and the results card.</summary>
    public static class Hud
    {
        /// <summary>
        /// Two prefixes meet in this class: "hud." for the display while riding and "results." for
        /// the card after it. TimeInSeconds, at the end, goes back to "hud.".
        /// </summary>
        public static readonly TextKey Distance = K("hud.distance");
        public static readonly TextKey Time = K("hud.time");
        /// <summary>
        /// Units are texts too, so a language can write its own short form. Parse strips spaces at
        /// both ends: "hud.km =  km" gives "km", with no gap before it. TimeInSeconds holds number
        /// and unit in one text, and there a space between them is kept.
        /// </summary>
        public static readonly TextKey Kilometres = K("hud.km");
        public static readonly TextKey Seconds = K("hud.s");
        public static readonly TextKey Speed = K("hud.km-h");
        public static readonly TextKey Gear = K("hud.gear");
        public static readonly TextKey Checkpoints = K("hud.checkpoints");
        /// <summary>
        /// From here the ids start with "results.". The crash has two, "results.crashed" and
        /// "results.crashed.line", each looked up on its own.
        /// </summary>
        public static readonly TextKey CourseComplete = K("results.complete");
        public static readonly TextKey Crashed = K("results.crashed");
        public static readonly TextKey CrashLine = K("results.crashed.line");
        public static readonly TextKey Earned = K("results.earned");
        public static readonly TextKey Replay = K("results.replay");
        /// <summary>
        /// Inside Hud the plain name Menu is this key, not the class Tx.Menu; a key of that class
        /// has to be written Tx.Menu.Play there.
        /// </summary>
        public static readonly TextKey Menu = K("results.menu");
        public static readonly TextKey Next = K("results.next");
        public static readonly TextKey Watch = K("results.watch");
        /// <summary>A time with its unit: "41.27 s".</summary>
        public static readonly TextKey TimeInSeconds = K("hud.time-in-seconds");
    }

    /// <summary>Medals, best times and split times.</summary>
    public static class Records
    {
        /// <summary>
        /// Three prefixes are used here: "medal.", "records." and "splits.". The medal ids are full
        /// names that Titles-like indexing does not cover, so code turning a medal into a key has
        /// to choose the field case by case.
        /// </summary>
        public static readonly TextKey Gold = K("medal.gold");
        public static readonly TextKey Silver = K("medal.silver");
        public static readonly TextKey Bronze = K("medal.bronze");
        public static readonly TextKey NoMedal = K("medal.none");
        /// <summary>
        /// A pattern rather than a name, going by its id. Parse does not look at placeholders, so a
        /// "{0}" left out in one language is not listed in TextTable.Problems.
        /// </summary>
        public static readonly TextKey MedalNamed = K("medal.named");
        public static readonly TextKey NewBest = K("records.new-best");
        /// <summary>
        /// "records.best", "splits.best" (BestHead) and "ghost.best" (Ghost.Best) are separate
        /// entries. A column head can thus be kept short without changing the other two.
        /// </summary>
        public static readonly TextKey Best = K("records.best");
        public static readonly TextKey Splits = K("splits.title");
        public static readonly TextKey RunHead = K("splits.run");
        public static readonly TextKey BestHead = K("splits.best");
        public static readonly TextKey Finish = K("splits.finish");
        /// <summary>
        /// "splits.checkpoint-short" and "splits.checkpoint" are both needed in a table; the short
        /// form is not cut from the long one.
        /// </summary>
        public static readonly TextKey CheckpointShort = K("splits.checkpoint-short");
        public static readonly TextKey Checkpoint = K("splits.checkpoint");
    }

    /// <summary>The pause card and the first course's hints.</summary>
    public static class Session
    {
        /// <summary>
        /// The ids are split between "pause." and "hints.". PauseKeys below is "hints.pause", not
        /// part of the "pause." group, so the two are easily mixed up when editing a table.
        /// </summary>
        public static readonly TextKey Paused = K("pause.title");
        public static readonly TextKey Resume = K("pause.resume");
        public static readonly TextKey KeyResume = K("pause.key-resume");
        public static readonly TextKey KeyRestart = K("pause.key-restart");
        public static readonly TextKey HowToRideTilt = K("hints.title.tilt");
        public static readonly TextKey HowToRideScreen = K("hints.title.on-screen");
        /// <summary>
        /// Four wordings for steering, picked by the calling code. They are whole lines and not
        /// pieces to be joined, so a change to how steering is described may have to be made in
        /// each of them.
        /// </summary>
        public static readonly TextKey SteerLeans = K("hints.steer.leans");
        public static readonly TextKey SteerOrArrows = K("hints.steer.or-arrows");
        public static readonly TextKey SteerMouse = K("hints.steer.mouse");
        public static readonly TextKey SteerArrows = K("hints.steer.arrows");
        /// <summary>
        /// Pedal and brake have a plain id and one ending in ".button"; pause and restart have just
        /// the plain one.
        /// </summary>
        public static readonly TextKey PedalKeys = K("hints.pedal");
        public static readonly TextKey PedalButton = K("hints.pedal.button");
        public static readonly TextKey BrakeKeys = K("hints.brake");
        public static readonly TextKey BrakeButton = K("hints.brake.button");
        public static readonly TextKey PauseKeys = K("hints.pause");
        public static readonly TextKey RestartKeys = K("hints.restart");
        public static readonly TextKey Goal = K("hints.goal");
        /// <summary>Two ways of doing one thing: "A/D or ←/→".</summary>
        public static readonly TextKey Or = K("hints.or");
    }

    /// <summary>A practice run from a checkpoint.</summary>
    public static class Practice
    {
        /// <summary>On the riding display while a practice run goes on.</summary>
        public static readonly TextKey Label = K("practice.label");

        /// <summary>The pause screen's button.</summary>
        public static readonly TextKey FromCheckpoint = K("practice.from-checkpoint");

        /// <summary>The crashed results card's button.</summary>
        public static readonly TextKey Button = K("practice.button");
    }

    /// <summary>What the offline banner strip and the interstitial card say.</summary>
    public static class Tips
    {
        /// <summary>
        /// Six keys, at indexes 0 to 5. Code that walks or picks from the list should go by
        /// Lines.Length, so that a tip added here, with its line in each table, is shown without
        /// another change. The ids are names and not numbers, so reordering the array needs no
        /// change to the tables.
        /// </summary>
        public static readonly TextKey[] Lines =
        [
            K("tips.landing"), K("tips.turns"), K("tips.checkpoints"), K("tips.climbs"), K("tips.planks"), K("tips.free-ride"),
        ];

        public static readonly TextKey CardTitle = K("tips.card-title");
        /// <summary>
        /// The text loses any space at its end when the table is parsed: "tips.banner-prefix = TIP:
        /// " gives "TIP:". A gap before the tip that follows has to be added where the two are
        /// joined.
        /// </summary>
        public static readonly TextKey BannerPrefix = K("tips.banner-prefix");
        public static readonly TextKey Close = K("tips.close");
    }

    /// <summary>The showcase demo's sound buttons, and what the window says.</summary>
    public static class Window
    {
        /// <summary>
        /// Two groups share the class: the first three ids start with "showcase.", the rest with
        /// "window.".
        /// </summary>
        public static readonly TextKey Click = K("showcase.click");
        public static readonly TextKey Chime = K("showcase.chime");
        public static readonly TextKey Fanfare = K("showcase.fanfare");
        public static readonly TextKey ScreenshotSaved = K("window.screenshot-saved");
        public static readonly TextKey ScreenshotFailed = K("window.screenshot-failed");
        public static readonly TextKey CourseUnplayable = K("window.course-unplayable");
        public static readonly TextKey SceneFailed = K("window.scene-failed");
        public static readonly TextKey Ok = K("window.ok");
        /// <summary>
        /// Title and message of one notice, as two keys. Both have to be in a table for the notice
        /// to read in one language.
        /// </summary>
        public static readonly TextKey SecondCopyTitle = K("window.second-copy-title");
        public static readonly TextKey SecondCopy = K("window.second-copy");
    }

    /// <summary>The course editor, its test ride and MY COURSES.</summary>
    public static class Editor
    {
        /// <summary>
        /// Two prefixes are used in this class: "editor." down to BackToEditor, then "mine." from
        /// MyCourses on. Inside the class, plain Menu, Keys and the like mean its own fields and
        /// hide the classes Tx.Menu and Tx.Keys.
        /// </summary>
        public static readonly TextKey Menu = K("editor.menu");
        /// <summary>
        /// "editor.check" is the command and "editor.check.running" a second entry for Checking.
        /// The outcomes further down use a dash instead, as in "editor.check-started", so they do
        /// not sort under "editor.check.".
        /// </summary>
        public static readonly TextKey Check = K("editor.check");
        public static readonly TextKey Checking = K("editor.check.running");
        public static readonly TextKey RideHere = K("editor.ride-here");
        public static readonly TextKey Ride = K("editor.ride");
        public static readonly TextKey Save = K("editor.save");
        public static readonly TextKey Redo = K("editor.redo");
        public static readonly TextKey Undo = K("editor.undo");
        public static readonly TextKey CourseSettings = K("editor.course-settings");
        public static readonly TextKey Track = K("editor.track");
        public static readonly TextKey Props = K("editor.props");
        public static readonly TextKey Up = K("editor.up");
        public static readonly TextKey Down = K("editor.down");
        public static readonly TextKey Copy = K("editor.copy");
        public static readonly TextKey Delete = K("editor.delete");
        public static readonly TextKey UseMedals = K("editor.use-medals");
        public static readonly TextKey NoTitle = K("editor.no-title");
        public static readonly TextKey Draft = K("editor.draft");
        public static readonly TextKey Arena = K("editor.arena");
        public static readonly TextKey Proven = K("editor.proven");
        public static readonly TextKey NotChecked = K("editor.not-checked");
        public static readonly TextKey NotSaved = K("editor.not-saved");
        public static readonly TextKey Unsaved = K("editor.unsaved");
        /// <summary>
        /// One id for the count, with none set aside for a count of one. The same table line serves
        /// 1 and 8, so its wording has to suit both unless the calling code tells them apart.
        /// PieceCount and ProblemCount are alike in this.
        /// </summary>
        public static readonly TextKey PropCount = K("editor.prop-count");
        public static readonly TextKey PieceCount = K("editor.piece-count");
        public static readonly TextKey MoreAbove = K("editor.more-above");
        public static readonly TextKey MoreBelow = K("editor.more-below");
        public static readonly TextKey AddProp = K("editor.add-prop");
        public static readonly TextKey AddPiece = K("editor.add-piece");
        public static readonly TextKey PieceHeading = K("editor.piece-heading");
        public static readonly TextKey PropHeading = K("editor.prop-heading");
        /// <summary>
        /// "editor.at-piece" is not "course-file.at-piece", which is CourseFile.AtPiece. The
        /// editor's own wording and the loader's messages change separately.
        /// </summary>
        public static readonly TextKey AtPiece = K("editor.at-piece");
        public static readonly TextKey FieldKeys = K("editor.field-keys");
        public static readonly TextKey TenKinds = K("editor.ten-kinds");
        public static readonly TextKey NotAField = K("editor.not-a-field");
        public static readonly TextKey Optional = K("editor.optional");
        /// <summary>
        /// YesNo is one text of its own, not Yes and No put together. If a language changes its
        /// word for yes, "editor.yes-no" may need the same change.
        /// </summary>
        public static readonly TextKey YesNo = K("editor.yes-no");
        public static readonly TextKey Yes = K("editor.yes");
        public static readonly TextKey No = K("editor.no");
        public static readonly TextKey KindsCount = K("editor.kinds-count");
        public static readonly TextKey Letters = K("editor.letters");
        /// <summary>
        /// Metres and MetresHigh are separate texts, so a height can be worded differently from a
        /// length without code adding a word to the unit.
        /// </summary>
        public static readonly TextKey Metres = K("editor.metres");
        public static readonly TextKey MetresHigh = K("editor.metres-high");
        /// <summary>
        /// A turn's direction is chosen by key, right or left, and not by a sign in the text.
        /// Radius has its own entry after them.
        /// </summary>
        public static readonly TextKey TurnRight = K("editor.turn-right");
        public static readonly TextKey TurnLeft = K("editor.turn-left");
        public static readonly TextKey Radius = K("editor.radius");
        public static readonly TextKey NotANumber = K("editor.not-a-number");
        public static readonly TextKey Undone = K("editor.undone");
        /// <summary>
        /// Undo and redo each have a key for a step taken and one for nothing left to take, so the
        /// empty case has a text to show instead of silence.
        /// </summary>
        public static readonly TextKey NothingToUndo = K("editor.nothing-to-undo");
        public static readonly TextKey Redone = K("editor.redone");
        public static readonly TextKey NothingToRedo = K("editor.nothing-to-redo");
        public static readonly TextKey NoFolder = K("editor.no-folder");
        public static readonly TextKey CouldNotSave = K("editor.could-not-save");
        /// <summary>
        /// "editor.saved" and "editor.saved-draft" are alternatives, and CouldNotSave covers the
        /// failure. A caller has three outcomes to tell apart before picking a key.
        /// </summary>
        public static readonly TextKey Saved = K("editor.saved");
        public static readonly TextKey SavedDraft = K("editor.saved-draft");
        public static readonly TextKey AddedProp = K("editor.added-prop");
        public static readonly TextKey AddedPiece = K("editor.added-piece");
        public static readonly TextKey MedalsSet = K("editor.medals-set");
        public static readonly TextKey Refused = K("editor.refused");
        public static readonly TextKey ArenaNoCheck = K("editor.arena-no-check");
        public static readonly TextKey CheckStarted = K("editor.check-started");
        public static readonly TextKey CheckStopped = K("editor.check-stopped");
        public static readonly TextKey CheckProven = K("editor.check-proven");
        public static readonly TextKey NotProven = K("editor.not-proven");
        public static readonly TextKey NoneWon = K("editor.none-won");
        public static readonly TextKey LostAt = K("editor.lost-at");
        public static readonly TextKey TheStart = K("editor.the-start");
        public static readonly TextKey PieceOfType = K("editor.piece-of-type");
        public static readonly TextKey RunsDone = K("editor.runs-done");
        public static readonly TextKey ProblemCount = K("editor.problem-count");
        public static readonly TextKey RunsWon = K("editor.runs-won");
        public static readonly TextKey Suggested = K("editor.suggested");
        public static readonly TextKey Ready = K("editor.ready");
        public static readonly TextKey TypingKeys = K("editor.typing-keys");
        public static readonly TextKey Keys = K("editor.keys");
        /// <summary>
        /// The ids from here to MedalsKept start with "editor.edit.", and several differ from their
        /// fields: Edited is "editor.edit.field", MadeType is "editor.edit.type" and CheckKept is
        /// "editor.edit.check". Look them up in the tables by id.
        /// </summary>
        public static readonly TextKey Edited = K("editor.edit.field");
        public static readonly TextKey MadeType = K("editor.edit.type");
        public static readonly TextKey NewItem = K("editor.edit.new");
        /// <summary>
        /// Deleted, copied and moved exist once for pieces and once for props, six whole texts in
        /// all. The noun is not put in by code, so a language can fit the verb or the ending to it.
        /// </summary>
        public static readonly TextKey PieceDeleted = K("editor.edit.piece-deleted");
        public static readonly TextKey PieceCopied = K("editor.edit.piece-copied");
        public static readonly TextKey PieceMoved = K("editor.edit.piece-moved");
        public static readonly TextKey PropDeleted = K("editor.edit.prop-deleted");
        public static readonly TextKey PropCopied = K("editor.edit.prop-copied");
        public static readonly TextKey PropMoved = K("editor.edit.prop-moved");
        public static readonly TextKey CheckKept = K("editor.edit.check");
        public static readonly TextKey MedalsKept = K("editor.edit.medals");
        public static readonly TextKey ThePiece = K("editor.the-piece");
        public static readonly TextKey TheProp = K("editor.the-prop");
        public static readonly TextKey TheCourse = K("editor.the-course");
        public static readonly TextKey TestFromPiece = K("editor.test.from-piece");
        public static readonly TextKey TestFromStart = K("editor.test.from-start");
        public static readonly TextKey TestLine = K("editor.test.line");
        /// <summary>
        /// The id ends in ".editor", where the field says where it leads: BackToEditor.
        /// </summary>
        public static readonly TextKey BackToEditor = K("editor.test.editor");
        /// <summary>
        /// The "mine." ids start here. The menu has its own MyCourses key, "menu.my-courses", so
        /// the two texts can differ.
        /// </summary>
        public static readonly TextKey MyCourses = K("mine.title");
        public static readonly TextKey FilesIn = K("mine.files-in");
        public static readonly TextKey NoDataFolder = K("mine.no-data-folder");
        public static readonly TextKey Play = K("mine.play");
        public static readonly TextKey Edit = K("mine.edit");
        public static readonly TextKey NoCourses = K("mine.none");
        public static readonly TextKey NewCourse = K("mine.new");
        public static readonly TextKey OpenFolder = K("mine.open-folder");
        /// <summary>
        /// Three keys make up the delete prompt's wording: the question, a further line, and Keep
        /// ("mine.keep"), which does not share their "mine.delete." prefix.
        /// </summary>
        public static readonly TextKey DeleteQuestion = K("mine.delete.question");
        public static readonly TextKey DeleteLine = K("mine.delete.line");
        public static readonly TextKey Keep = K("mine.keep");
        public static readonly TextKey ArenaTag = K("mine.arena");
        public static readonly TextKey CannotPlay = K("mine.cannot-play");
        /// <summary>
        /// The free ride is named by several keys: "mine.free-ride" here, "menu.free-ride" in Menu,
        /// "course.free" in Courses and "replay.of-free-ride" in Replay. A new name for it has to
        /// be entered under each.
        /// </summary>
        public static readonly TextKey FreeRide = K("mine.free-ride");
        public static readonly TextKey Page = K("mine.page");
        public static readonly TextKey CannotOpen = K("mine.cannot-open");
        public static readonly TextKey FolderNotMade = K("mine.folder-not-made");
        public static readonly TextKey FolderOpens = K("mine.folder-opens");
        public static readonly TextKey NoFileManager = K("mine.no-file-manager");
        public static readonly TextKey Deleted = K("mine.deleted");
        public static readonly TextKey NotDeleted = K("mine.not-deleted");
    }

    /// <summary>The replay viewer's controls.</summary>
    public static class Replay
    {
        public static readonly TextKey Tag = K("replay.tag");
        public static readonly TextKey Close = K("replay.close");
        public static readonly TextKey Frame = K("replay.frame");
        public static readonly TextKey Clock = K("replay.clock");
        public static readonly TextKey FiveSeconds = K("replay.five-seconds");
        public static readonly TextKey Speed = K("replay.speed");
        /// <summary>
        /// The four cameras each have a name, but the help texts below number three:
        /// "replay.keys.free", "replay.keys.orbit" and a plain "replay.keys". A camera without its
        /// own help needs the caller to pick the plain one, as the lookup does not shorten an id by
        /// itself.
        /// </summary>
        public static readonly TextKey Chase = K("replay.camera.chase");
        public static readonly TextKey Orbit = K("replay.camera.orbit");
        public static readonly TextKey Free = K("replay.camera.free");
        public static readonly TextKey Side = K("replay.camera.side");
        public static readonly TextKey KeysFree = K("replay.keys.free");
        public static readonly TextKey KeysOrbit = K("replay.keys.orbit");
        public static readonly TextKey Keys = K("replay.keys");
        public static readonly TextKey Course = K("replay.course");
        public static readonly TextKey Practice = K("replay.practice");
        /// <summary>
        /// The "replay.refused." ids give one text to each reason for not showing a replay, so the
        /// calling code must keep the reasons apart until it picks the key.
        /// </summary>
        public static readonly TextKey NoSuchCourse = K("replay.refused.no-course");
        public static readonly TextKey CourseChanged = K("replay.refused.changed");
        public static readonly TextKey Unplayable = K("replay.refused.unplayable");
        /// <summary>A course named in a sentence: "course 7".</summary>
        public static readonly TextKey OfCourse = K("replay.of-course");
        /// <summary>
        /// Stands beside OfCourse because the free ride has no number to fill in. Code naming a
        /// course in a sentence has to choose between the two keys first.
        /// </summary>
        public static readonly TextKey OfFreeRide = K("replay.of-free-ride");
    }
}
